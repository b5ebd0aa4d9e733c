/// <summary>One judgement of a lane. <see cref="Offset"/> is the note's distance from its marker at the
/// press, in seconds of its travel: negative when pressed early, positive when late, 0 for the rest.
/// A chart's press carries the <see cref="Tier"/> of its judge that took it; <see cref="Free"/> marks a
/// chart's press outside every window, which costs nothing.</summary>
public readonly record struct Judgement(JudgementKind Kind, TypeNote Lane, float Offset, JudgeTier? Tier = null, bool Free = false)
{
    /// <summary>Offsets within this many seconds of the marker count as neither early nor late.</summary>
    public const float OnTime = 0.01f;

    public bool IsEarly => Kind == JudgementKind.Nearly && Offset < -OnTime;
    public bool IsLate => Kind == JudgementKind.Nearly && Offset > OnTime;
}
