/*
 * Measures a finished chart by turning note steps into seconds, sliding a window over them for the
 * peak and counting notes section by section. Both notes of a chord count separately in every
 * density.
 */
using System.Globalization;

namespace Tunara.ContentGen.Charts;

/// <summary>Figures of a written chart, for the generator's summary and the tests.</summary>
public readonly record struct ChartStats(int Notes, int Holds, int Chords, double NotesPerSecond, double PeakNotesPerSecond, double[] SectionNotesPerSecond)
{
    /// <summary>Peak density over any two-second window (notes starting in it).</summary>
    public const double PeakWindowSeconds = 2;

    public static ChartStats Of(SongScore score, StepChart chart)
    {
        var starts = chart.Notes.Select(n => n.Step * score.StepSeconds).ToArray();
        double peak = 0;
        for (int i = 0, j = 0; i < starts.Length; i++)
        {
            // Needs notes in time order. The tolerance drops a note exactly two seconds back
            // despite rounding: with 0.125 s steps, step 0 leaves the window when step 16 enters.
            while (starts[i] - starts[j] >= PeakWindowSeconds - 1e-9)
                j++;
            peak = Math.Max(peak, (i - j + 1) / PeakWindowSeconds);
        }
        // Rounds up, so a shorter final section gets its own entry, divided below by its real
        // length.
        int sectionSteps = Audio.SongPlan.BarsPerSection * SongScore.StepsPerBar;
        int sections = (score.Steps + sectionSteps - 1) / sectionSteps;
        var perSection = new double[sections];
        for (int si = 0; si < sections; si++)
        {
            int from = si * sectionSteps, to = Math.Min(score.Steps, from + sectionSteps);
            perSection[si] = chart.Notes.Count(n => n.Step >= from && n.Step < to) / ((to - from) * score.StepSeconds);
        }
        return new ChartStats(
            chart.Notes.Count,
            chart.Notes.Count(n => n.IsHold),
            chart.Notes.GroupBy(n => n.Step).Count(g => g.Count() > 1),
            chart.Notes.Count / score.LengthSeconds,
            peak,
            perSection);
    }

    /// <summary>
    /// The section values are formatted before the outer interpolation sees them, so they need the
    /// invariant culture themselves.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Notes} notes, {Holds} holds, {Chords} chords, {NotesPerSecond:0.00} notes/s (peak {PeakNotesPerSecond:0.0}), by section {string.Join(" ", SectionNotesPerSecond.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))}");
}
