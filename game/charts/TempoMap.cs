namespace Tunara.Charts;

/// <summary>
/// Beats against milliseconds from the audio's first sample. A chain of points in beat order: at each
/// point the time a note on that beat sounds, then a pause (a stop) before the beats after it move on at
/// the point's milliseconds per beat (0 inside a warp, where beats take no time).
/// </summary>
public sealed class TempoMap
{
    private readonly Point[] points;

    internal readonly record struct Point(double Beat, double Ms, double PauseMs, double MsPerBeat);

    internal TempoMap(IReadOnlyList<Point> points, double minBpm, double maxBpm)
    {
        if (points.Count == 0)
            throw new ArgumentException("a tempo map needs at least one point", nameof(points));
        this.points = [.. points];
        MinBpm = minBpm;
        MaxBpm = maxBpm;
    }

    /// <summary>A single tempo: beat 0 at <paramref name="firstBeatMs"/>.</summary>
    public static TempoMap Constant(double bpm, double firstBeatMs) =>
        new([new Point(0, firstBeatMs, 0, 60000.0 / bpm)], bpm, bpm);

    /// <summary>The slowest tempo the chart plays at (beats per minute).</summary>
    public double MinBpm { get; }

    /// <summary>The fastest tempo the chart plays at (beats per minute).</summary>
    public double MaxBpm { get; }

    /// <summary>The time of beat 0.</summary>
    public double FirstBeatMs => MsAt(0);

    /// <summary>When a note on <paramref name="beat"/> sounds (after a delay on that beat, before its stop).</summary>
    public double MsAt(double beat)
    {
        var i = IndexAtBeat(beat);
        if (i < 0)
        {
            var first = points[0];
            return first.Ms - (first.Beat - beat) * FirstSlope();
        }
        var p = points[i];
        return beat == p.Beat ? p.Ms : p.Ms + p.PauseMs + (beat - p.Beat) * p.MsPerBeat;
    }

    /// <summary>The beat that <paramref name="ms"/> stands at (the stopped beat during a stop, the end of a warp at its time).</summary>
    public double BeatAt(double ms)
    {
        var first = points[0];
        if (ms < first.Ms)
            return first.Beat - (first.Ms - ms) / FirstSlope();
        // The last point whose time has come; times never fall along the chain.
        int lo = 0, hi = points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (points[mid].Ms <= ms)
                lo = mid;
            else
                hi = mid - 1;
        }
        var p = points[lo];
        var moving = ms - p.Ms - p.PauseMs;
        if (moving <= 0 || p.MsPerBeat <= 0)
            return p.Beat;
        var beat = p.Beat + moving / p.MsPerBeat;
        return lo + 1 < points.Length ? Math.Min(beat, points[lo + 1].Beat) : beat;
    }

    private double FirstSlope()
    {
        foreach (var p in points)
            if (p.MsPerBeat > 0)
                return p.MsPerBeat;
        return 500;
    }

    private int IndexAtBeat(double beat)
    {
        int lo = 0, hi = points.Length - 1;
        if (beat < points[0].Beat)
            return -1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (points[mid].Beat <= beat)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
