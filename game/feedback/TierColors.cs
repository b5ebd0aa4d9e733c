using Tunara.Platform;

/// <summary>
/// The colours of a judge's tiers in the feedback (the hit-error bar, the timing graph): from cool for the
/// tightest tier to warm for the loosest, spread over however many tiers the judge has; misses are red.
/// </summary>
public static class TierColors
{
    private static readonly Color[] Ramp =
    [
        new(0.42f, 0.9f, 1f, 1f),
        new(0.5f, 1f, 0.55f, 1f),
        new(1f, 0.9f, 0.35f, 1f),
        new(1f, 0.6f, 0.3f, 1f),
        new(1f, 0.45f, 0.8f, 1f),
    ];

    public static readonly Color Miss = new(1f, 0.3f, 0.32f, 1f);
    public static readonly Color Dropped = new(0.75f, 0.55f, 1f, 1f);

    /// <summary>The colour of tier <paramref name="index"/> of <paramref name="count"/> (0 the tightest).</summary>
    public static Color Of(int index, int count)
    {
        if (count <= 1)
            return Ramp[0];
        float t = Math.Clamp((float)index / (count - 1), 0, 1) * Math.Min(1f, (count - 1) / 4f + 0.25f) * (Ramp.Length - 1);
        int k = Math.Min((int)t, Ramp.Length - 2);
        float f = t - k;
        var a = Ramp[k];
        var b = Ramp[k + 1];
        return new Color(a.r + (b.r - a.r) * f, a.g + (b.g - a.g) * f, a.b + (b.b - a.b) * f, 1f);
    }

    /// <summary>The index of the tier a press <paramref name="offsetMs"/> off its note falls in, or -1 outside every window.</summary>
    public static int TierIndex(JudgeTiers tiers, double offsetMs)
    {
        double off = Math.Abs(offsetMs);
        for (int i = 0; i < tiers.Tiers.Count; i++)
        {
            if (off <= tiers.Tiers[i].WindowMs)
                return i;
        }
        return -1;
    }

    /// <summary>Whether a judgement is a press that took a note (so it has an offset to show).</summary>
    public static bool IsPress(Judgement j) =>
        j.Kind is not (JudgementKind.Miss or JudgementKind.EmptyPress or JudgementKind.Held or JudgementKind.Dropped);

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
