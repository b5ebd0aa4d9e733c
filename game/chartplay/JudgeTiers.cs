/// <summary>
/// One tier of the judge of charted play: a press within <see cref="WindowMs"/> of its note's time (either
/// way) gets it, if no tighter tier took it. <see cref="Kind"/> is what the score counts it as and
/// <see cref="Code"/> the judgement picture the lane shows (1 on the line, 2 near it).
/// </summary>
public readonly record struct JudgeTier(string Name, double WindowMs, JudgementKind Kind, int Code);

/// <summary>
/// The windows charted play judges by, in milliseconds of the song whatever the scroll speed: a table of
/// tiers from the tightest out; a press outside the outermost one judges no note, and a note still
/// unjudged that far past its time is missed. <see cref="HoldReleaseMs"/> is how long before a hold's end
/// the lane may come up and the hold still count as held.
/// </summary>
public sealed class JudgeTiers
{
    public JudgeTiers(IReadOnlyList<JudgeTier> tiers, double holdReleaseMs)
    {
        if (tiers.Count == 0)
            throw new ArgumentException("a judge needs at least one tier", nameof(tiers));
        for (int i = 0; i < tiers.Count; i++)
        {
            if (!(tiers[i].WindowMs > 0) || (i > 0 && tiers[i].WindowMs <= tiers[i - 1].WindowMs))
                throw new ArgumentException("tiers go from the tightest window out, each wider than the one before", nameof(tiers));
        }
        Tiers = tiers;
        HoldReleaseMs = holdReleaseMs;
    }

    public IReadOnlyList<JudgeTier> Tiers { get; }

    public double HoldReleaseMs { get; }

    /// <summary>The widest window: the reach of a press, and how late a note may still be taken.</summary>
    public double OuterMs => Tiers[^1].WindowMs;

    /// <summary>The windows of free play's charts.</summary>
    public static readonly JudgeTiers Standard = new(
    [
        new JudgeTier("SPOT ON!", 50, JudgementKind.SpotOn, 1),
        new JudgeTier("NEARLY!", 135, JudgementKind.Nearly, 2),
    ], holdReleaseMs: 120);

    /// <summary>The tier of a press <paramref name="offsetMs"/> off its note (negative: early), or null outside every window.</summary>
    public JudgeTier? Judge(double offsetMs)
    {
        double off = Math.Abs(offsetMs);
        foreach (var tier in Tiers)
        {
            if (off <= tier.WindowMs)
                return tier;
        }
        return null;
    }
}
