using Tunara.ContentGen.Audio;

namespace Tunara.ContentGen.Charts;

/// <summary>What sounds at an onset.</summary>
public enum OnsetKind
{
    Kick,
    GhostKick,
    Snare,
    Fill,
    Hat,
    OpenHat,
    Arp,
    Stab,
    Vocal,
    Lead,
}

/// <summary>
/// One sound the renderer starts: the sixteenth it was written on, its time in seconds from the first
/// sample (with the groove's swing, without the small human drift the renderer adds to drum hits),
/// its pitch (MIDI, 0 for drums) and, for sung and lead notes, its length in beats.
/// </summary>
public readonly record struct Onset(int Step, double Seconds, OnsetKind Kind, int Midi, double LengthBeats)
{
    public bool IsMelodic => Kind is OnsetKind.Vocal or OnsetKind.Lead;
}

/// <summary>
/// Every onset of a song, taken from the same patterns and melodies the renderer plays, so a chart
/// written from it sits on the music.
/// </summary>
public sealed class SongScore
{
    public const int StepsPerBar = 16;

    public SongPlan Plan { get; }
    public int Bars { get; }
    public IReadOnlyList<Onset> Onsets { get; }

    public double StepSeconds => Plan.SecondsPerBeat / 4;
    public double LengthSeconds => Bars * Plan.SecondsPerBar;
    public int Steps => Bars * StepsPerBar;

    /// <summary>Whether an onset sits on its sixteenth (swung sixteenths do not, and no chart row can hold them).</summary>
    public bool OnGrid(Onset o) => Math.Abs(o.Seconds - o.Step * StepSeconds) < 1e-6;

    private SongScore(SongPlan plan, int bars, List<Onset> onsets)
    {
        Plan = plan;
        Bars = bars;
        Onsets = onsets;
    }

    /// <summary>The onsets of the whole song, or of its first <paramref name="bars"/> bars, in time order.</summary>
    public static SongScore Of(SongPlan plan, int? bars = null)
    {
        int barCount = Math.Min(bars ?? plan.Bars, plan.Bars);
        double step = plan.SecondsPerBeat / 4;
        var onsets = new List<Onset>();
        void Add(int at, OnsetKind kind, int midi = 0, double length = 0)
        {
            if (at < barCount * StepsPerBar)
                onsets.Add(new Onset(at, (at / StepsPerBar) * plan.SecondsPerBar + (at % StepsPerBar) * step + SongRenderer.Swing(plan, at % StepsPerBar), kind, midi, length));
        }

        var p = SongRenderer.DrumPattern(plan.Style);
        for (int bar = 0; bar < barCount; bar++)
        {
            var s = plan.Form[bar / SongPlan.BarsPerSection];
            int b = bar * StepsPerBar;
            bool full = s.Drums == 2;
            bool fill = SongRenderer.IsFillBar(plan, s, bar);
            for (int i = 0; i < StepsPerBar && s.Drums > 0; i++)
            {
                if (p[0][i] != '.')
                    Add(b + i, p[0][i] == 'x' ? OnsetKind.Kick : OnsetKind.GhostKick);
                if (p[1][i] != '.')
                    Add(b + i, OnsetKind.Snare);
                else if (fill && i >= 13)
                    Add(b + i, OnsetKind.Fill);
                if (p[2][i] != '.' && (full || i % 2 == 0))
                    Add(b + i, OnsetKind.Hat);
                if (p[3][i] != '.' && full)
                    Add(b + i, OnsetKind.OpenHat);
            }
            if (s.Arp)
            {
                int root = plan.ChordAt(bar).RootNear(plan.KeyMidi, 64);
                var intervals = plan.ChordAt(bar).Intervals;
                for (int i = 0; i < StepsPerBar; i++)
                {
                    if (plan.Style == SongStyle.Relaxed && i % 2 == 1)
                        continue;
                    int k = SongRenderer.ArpIndex(i, intervals.Length);
                    Add(b + i, OnsetKind.Arp, k < intervals.Length ? root + intervals[k] : root + 12);
                }
            }
            if (s.Stabs)
                for (int i = 2; i < StepsPerBar; i += 4)
                    Add(b + i, OnsetKind.Stab, plan.ChordAt(bar).RootNear(plan.KeyMidi, 60));
        }

        for (int si = 0; si * SongPlan.BarsPerSection < barCount; si++)
        {
            int first = si * SongPlan.BarsPerSection * StepsPerBar;
            foreach (var (line, kind) in new[] { (SongRenderer.VocalLine(plan, si), OnsetKind.Vocal), (SongRenderer.LeadLine(plan, si), OnsetKind.Lead) })
                foreach (var n in line)
                {
                    // Sung and lead notes start on eighths, unswung: the renderer places them at their beat.
                    double steps = n.Beat * 4;
                    if (Math.Abs(steps - Math.Round(steps)) > 1e-9)
                        throw new InvalidOperationException($"{plan.Name}: a {kind} note at beat {n.Beat} is off the sixteenth grid");
                    int at = first + (int)Math.Round(steps);
                    if (at < barCount * StepsPerBar)
                        onsets.Add(new Onset(at, si * SongPlan.BarsPerSection * plan.SecondsPerBar + n.Beat * plan.SecondsPerBeat, kind, n.Midi, n.Length));
                }
        }

        onsets.Sort((a, b) => a.Step != b.Step ? a.Step.CompareTo(b.Step) : a.Kind.CompareTo(b.Kind));
        return new SongScore(plan, barCount, onsets);
    }
}
