namespace Tunara.Charts;

/// <summary>
/// The timing of a step file in rows of 1/48 beat: tempo changes, stops (a pause after the notes of
/// their row), delays (a pause before them), warps (rows that take no time; their notes are not
/// played unless a stop or delay stands on the note's row) and fake regions (notes not played).
/// </summary>
internal sealed class StepTiming
{
    public const int RowsPerBeat = 48;

    /// <summary>The furthest beat a timing tag or a note may name; a real song has a few hundred.</summary>
    public const double MaxBeat = 1_000_000;

    public double OffsetMs;
    public readonly List<(long Row, double Bpm, int Line)> Bpms = [];
    public readonly List<(long Row, double Ms, int Line)> Stops = [];
    public readonly List<(long Row, double Ms, int Line)> Delays = [];
    public readonly List<(long Row, long Length)> Warps = [];
    public readonly List<(long Row, long Length)> Fakes = [];

    private HashSet<long> pausedRows = [];
    private (long Start, long End)[] warpSpans = [];
    private (long Start, long End)[] fakeSpans = [];

    /// <summary>Tempos outside these bounds are not music (and would run the times out of range).</summary>
    public const double MinBpm = 1e-6, MaxBpm = 1e9;

    /// <summary>The longest stop or delay, and the largest offset: a million seconds.</summary>
    public const double MaxPauseMs = 1e9;

    /// <summary>Warps reaching further than this run to the end of the chart.</summary>
    private const long FarRows = long.MaxValue / 4;

    public static long RowOf(double beat) => (long)Math.Round(beat * RowsPerBeat, MidpointRounding.ToEven);

    /// <summary>A number of beats in rows, at most <see cref="FarRows"/>.</summary>
    private static long Rows(double beats) => beats * RowsPerBeat >= FarRows ? FarRows : RowOf(beats);

    /// <summary>
    /// Turns the old way of writing a warp (a negative tempo up to the next tempo change, or a negative
    /// stop or delay) into warps, then builds the tempo map.
    /// </summary>
    public TempoMap Build(ChartText text)
    {
        if (Bpms.Count == 0)
            throw text.Fault(1, "no #BPMS: the file gives no tempo");
        // In beat order; of two tempos on one row the one written last wins.
        var order = new int[Bpms.Count];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) => Bpms[a].Row != Bpms[b].Row ? Bpms[a].Row.CompareTo(Bpms[b].Row) : a.CompareTo(b));
        var bpms = new List<(long Row, double Bpm, int Line)>(order.Length);
        foreach (var i in order)
            bpms.Add(Bpms[i]);
        for (int i = bpms.Count - 2; i >= 0; i--)
            if (bpms[i].Row == bpms[i + 1].Row)
                bpms.RemoveAt(i);
        foreach (var b in bpms)
            if (!double.IsFinite(b.Bpm) || Math.Abs(b.Bpm) < MinBpm || Math.Abs(b.Bpm) > MaxBpm)
                throw text.Fault(b.Line, $"a tempo of {b.Bpm} bpm cannot be played");
        foreach (var pauses in (List<(long Row, double Ms, int Line)>[])[Stops, Delays])
            foreach (var (_, pauseMs, line) in pauses)
                if (Math.Abs(pauseMs) > MaxPauseMs)
                    throw text.Fault(line, $"a pause of {pauseMs / 1000} s is longer than any song");

        for (int i = 0; i < bpms.Count; i++)
        {
            if (bpms[i].Bpm > 0)
                continue;
            long start = bpms[i].Row;
            int next = i + 1;
            while (next < bpms.Count && bpms[next].Bpm < 0)
                next++;
            if (next >= bpms.Count)
            {
                // Time runs backwards to the end: nothing after it can be reached.
                Warps.Add((start, FarRows));
            }
            else
            {
                // The beats to the next positive tempo took this much time back; the tempo after it
                // wins it back in proportion.
                double lostMs = 0;
                for (int k = i; k < next; k++)
                    lostMs += (bpms[k + 1].Row - bpms[k].Row) * 60000.0 / -bpms[k].Bpm / RowsPerBeat;
                Warps.Add((start, bpms[next].Row - start + Rows(lostMs * bpms[next].Bpm / 60000.0)));
            }
            bpms.RemoveRange(i, next - i);
            i--;
        }
        if (bpms.Count == 0)
            throw text.Fault(Bpms[0].Line, "every tempo is negative: no beat can be played");

        double BpmAt(long row)
        {
            double bpm = bpms[0].Bpm;
            foreach (var b in bpms)
                if (b.Row <= row)
                    bpm = b.Bpm;
            return bpm;
        }
        var stops = TakeNegativeAsWarps(Stops, BpmAt);
        var delays = TakeNegativeAsWarps(Delays, BpmAt);

        warpSpans = Spans(Warps);
        fakeSpans = Spans(Fakes);
        pausedRows = [.. stops.Keys, .. delays.Keys];

        // Every row where something changes, in order.
        var rows = new List<long> { 0 };
        foreach (var b in bpms)
            rows.Add(Math.Max(0, b.Row));
        foreach (var r in stops.Keys)
            rows.Add(r);
        foreach (var r in delays.Keys)
            rows.Add(r);
        foreach (var (s, e) in warpSpans)
        {
            rows.Add(Math.Max(0, s));
            if (e < RowOf(MaxBeat) * 2)
                rows.Add(Math.Max(0, e));
        }

        rows.Sort();
        var points = new List<TempoMap.Point>(rows.Count);
        double ms = OffsetMs;
        long prev = 0;
        int bi = 0;
        double bpmNow = bpms[0].Bpm;
        while (bi < bpms.Count && bpms[bi].Row <= 0)
            bpmNow = bpms[bi++].Bpm;
        for (int ri = 0; ri < rows.Count; ri++)
        {
            long row = rows[ri];
            if (ri > 0 && row == rows[ri - 1])
                continue;
            if (row > prev && !Warped(prev))
                ms += (row - prev) / (double)RowsPerBeat * (60000.0 / bpmNow);
            while (bi < bpms.Count && bpms[bi].Row <= row)
                bpmNow = bpms[bi++].Bpm;
            ms += delays.GetValueOrDefault(row);
            double noteMs = ms;
            double pause = stops.GetValueOrDefault(row);
            ms += pause;
            points.Add(new TempoMap.Point(row / (double)RowsPerBeat, noteMs, pause, Warped(row) ? 0 : 60000.0 / bpmNow));
            prev = row;
        }
        double min = double.MaxValue, max = 0;
        foreach (var b in bpms)
        {
            min = Math.Min(min, b.Bpm);
            max = Math.Max(max, b.Bpm);
        }
        return new TempoMap(points, min, max);
    }

    private static (long Start, long End)[] Spans(List<(long Row, long Length)> regions)
    {
        var spans = new List<(long, long)>(regions.Count);
        foreach (var (row, length) in regions)
            if (length > 0)
                spans.Add((row, row + Math.Min(length, FarRows)));
        return [.. spans];
    }

    /// <summary>Whether a note on <paramref name="row"/> is played: not in a fake region, and not warped over.</summary>
    public bool Playable(long row)
    {
        foreach (var (s, e) in fakeSpans)
            if (row >= s && row < e)
                return false;
        return !Warped(row) || pausedRows.Contains(row);
    }

    private bool Warped(long row)
    {
        foreach (var (s, e) in warpSpans)
            if (row >= s && row < e)
                return true;
        return false;
    }

    private Dictionary<long, double> TakeNegativeAsWarps(List<(long Row, double Ms, int Line)> pauses, Func<long, double> bpmAt)
    {
        var kept = new Dictionary<long, double>();
        foreach (var (row, pauseMs, _) in pauses)
        {
            if (pauseMs < 0)
                Warps.Add((row, Rows(-pauseMs * bpmAt(row) / 60000.0)));
            else if (pauseMs > 0)
                kept[row] = kept.GetValueOrDefault(row) + pauseMs;
        }
        return kept;
    }
}
