using System.Globalization;
using Tunara.ContentGen.Audio;

namespace Tunara.ContentGen.Charts;

/// <summary>
/// How far the sounds the renderer mixed in lie from the chart notes written on them: drum and
/// arpeggio hits carry a small human drift, sung and lead notes start on their beat's sample.
/// </summary>
public static class OnsetDrift
{
    public static string PartOf(OnsetKind kind) => kind switch
    {
        OnsetKind.Kick or OnsetKind.GhostKick => "kick",
        OnsetKind.Snare or OnsetKind.Fill => "snare",
        OnsetKind.Hat => "hat",
        OnsetKind.OpenHat => "open hat",
        OnsetKind.Arp => "arp",
        OnsetKind.Stab => "stab",
        OnsetKind.Vocal => "vocal",
        _ => "lead",
    };

    /// <summary>Renders the song and writes, per chart and part, the notes placed on it and their largest distance from the sound.</summary>
    public static void Report(SongPlan plan, TextWriter output)
    {
        var placed = new List<PlacedSound>();
        SongRenderer.Render(plan, placed: placed);
        var byPart = placed.GroupBy(p => p.Part).ToDictionary(g => g.Key, g => g.Select(p => p.Seconds).Order().ToArray());
        var score = SongScore.Of(plan);
        var ci = CultureInfo.InvariantCulture;
        foreach (var chart in Charter.Write(score))
        {
            var parts = chart.Notes
                .Select(n => (Part: PartOf(n.Anchor.Kind), DriftMs: (Nearest(byPart[PartOf(n.Anchor.Kind)], n.Anchor.Seconds) - n.Step * score.StepSeconds) * 1000))
                .GroupBy(d => d.Part)
                .OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => string.Create(ci, $"{g.Key} {g.Count()} (within {g.Max(d => Math.Abs(d.DriftMs)):0.000} ms)"));
            output.WriteLine(string.Create(ci, $"  {chart.Difficulty,-6} notes on: {string.Join(", ", parts)}"));
        }
    }

    private static double Nearest(double[] sorted, double t)
    {
        int i = Array.BinarySearch(sorted, t);
        if (i >= 0)
            return sorted[i];
        i = ~i;
        if (i == 0)
            return sorted[0];
        if (i == sorted.Length)
            return sorted[^1];
        return t - sorted[i - 1] < sorted[i] - t ? sorted[i - 1] : sorted[i];
    }
}
