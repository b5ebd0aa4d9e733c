/// <summary>
/// One tier of the judge of charted play: a press within <see cref="WindowMs"/> of its note's time (either
/// way) gets it, if no tighter tier took it. <see cref="Kind"/> is what the older counts take it for (the top
/// tier SPOT ON, the rest NEARLY, which says early or late), <see cref="Code"/> the judgement picture the lane
/// shows, <see cref="Points"/> its score before the combo's multiplier, <see cref="Accuracy"/> its share of
/// accuracy (1 is 100 %), and <see cref="BreaksCombo"/> whether it ends the combo as a miss does.
/// </summary>
public readonly record struct JudgeTier(string Name, double WindowMs, JudgementKind Kind, int Code,
    int Points = ScoreKeeper.SpotOnPoints, double Accuracy = 1, bool BreaksCombo = false);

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
            if (!(tiers[i].Accuracy is >= 0 and <= 1) || tiers[i].Points < 0)
                throw new ArgumentException("a tier's accuracy is a share from 0 to 1 and its points are not negative", nameof(tiers));
        }
        Tiers = tiers;
        HoldReleaseMs = holdReleaseMs;
    }

    public IReadOnlyList<JudgeTier> Tiers { get; }

    public double HoldReleaseMs { get; }

    /// <summary>The widest window: the reach of a press, and how late a note may still be taken.</summary>
    public double OuterMs => Tiers[^1].WindowMs;

    // Picture codes of the lane's judgement: 1 SPOT ON!, 2 NEARLY!, 3 OOPS (a miss), 4 NEAT!, 5 SLOPPY.
    private static JudgeTier[] Table(double spotOn, double neat, double nearly, double sloppy) =>
    [
        new("SPOT ON!", spotOn, JudgementKind.SpotOn, 1, 300, 1.0),
        new("NEAT!", neat, JudgementKind.Nearly, 4, 200, 0.75),
        new("NEARLY!", nearly, JudgementKind.Nearly, 2, 100, 0.4),
        // The loosest tier takes the note, but a press that far off is no better for the combo than a miss:
        // a lane pressed over and over gets its notes here, early, and never builds a combo.
        new("SLOPPY", sloppy, JudgementKind.Nearly, 5, 50, 0.1, BreaksCombo: true),
    ];

    /// <summary>The windows of free play's charts.</summary>
    public static readonly JudgeTiers Standard = new(Table(22, 45, 90, 135), holdReleaseMs: 120);

    /// <summary>Tighter windows, for players who want less forgiveness.</summary>
    public static readonly JudgeTiers Strict = new(Table(16, 33, 66, 100), holdReleaseMs: 90);

    /// <summary>Wider windows, for a first go at a chart or a sound setup that wavers.</summary>
    public static readonly JudgeTiers Loose = new(Table(33, 66, 120, 170), holdReleaseMs: 150);

    /// <summary>The judges a player chooses from by number (the settings' "judge"): standard, strict, loose.</summary>
    public static readonly IReadOnlyList<(string Name, JudgeTiers Judge)> Choices = [("Standard", Standard), ("Strict", Strict), ("Loose", Loose)];

    /// <summary>The judge of a stored number; an unknown one is the standard judge.</summary>
    public static int Choice(int stored) => stored >= 0 && stored < Choices.Count ? stored : 0;

    /// <summary>The tier of a press <paramref name="offsetMs"/> off its note (negative: early), or null outside every window.</summary>
    public JudgeTier? Judge(double offsetMs)
    {
        double off = Math.Abs(offsetMs);
        // By index: every press comes here, and a foreach over the read-only list would box its enumerator.
        for (int i = 0; i < Tiers.Count; i++)
        {
            if (off <= Tiers[i].WindowMs)
                return Tiers[i];
        }
        return null;
    }
}
