/// <summary>What a lane press or a rising note came to.</summary>
public enum JudgementKind
{
    /// <summary>A pass on the marker's line (judgement code 1).</summary>
    SpotOn,

    /// <summary>A pass just before or after the marker (judgement code 2).</summary>
    Nearly,

    /// <summary>A note that reached the top border unpassed.</summary>
    Miss,

    /// <summary>A press during a week that found no note: no counter changes, but the combo breaks.</summary>
    EmptyPress,
}
