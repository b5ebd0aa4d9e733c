/// <summary>What a lane press or a rising note came to.</summary>
public enum JudgementKind
{
    /// <summary>A pass on the marker's line (judgement code 1).</summary>
    SpotOn,

    /// <summary>A pass just before or after the marker (judgement code 2).</summary>
    Nearly,

    /// <summary>A note that reached the top border unpassed (of a chart: one left unjudged past its last window).</summary>
    Miss,

    /// <summary>A press during a week that found no note: no counter changes, but the combo breaks.</summary>
    EmptyPress,

    /// <summary>A hold note of a chart kept down to its end, after its head was passed.</summary>
    Held,

    /// <summary>A hold note of a chart let go before its end: the combo breaks.</summary>
    Dropped,
}
