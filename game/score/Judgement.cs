/// <summary>One judgement of a lane. <see cref="Offset"/> is the note's distance from its marker at the
/// press, in seconds of its travel: negative when pressed early, positive when late, 0 for the rest.</summary>
public readonly record struct Judgement(JudgementKind Kind, TypeNote Lane, float Offset)
{
    /// <summary>Offsets within this many seconds of the marker count as neither early nor late.</summary>
    public const float OnTime = 0.01f;

    public bool IsEarly => Kind == JudgementKind.Nearly && Offset < -OnTime;
    public bool IsLate => Kind == JudgementKind.Nearly && Offset > OnTime;
}
