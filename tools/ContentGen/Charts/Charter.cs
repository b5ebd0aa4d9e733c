using Tunara.ContentGen.Audio;

namespace Tunara.ContentGen.Charts;

/// <summary>The difficulties written for every song, easiest first.</summary>
public enum Difficulty
{
    Easy,
    Medium,
    Hard,
}

/// <summary>
/// One note of a chart: the sixteenth it starts on, its lane in screen order (0 Left, 1 Up, 2 Down,
/// 3 Right), the sixteenth its hold ends on (its own step for a tap) and the onset it was placed on.
/// </summary>
public readonly record struct ChartedNote(int Step, int Lane, int EndStep, Onset Anchor)
{
    public bool IsHold => EndStep > Step;
}

/// <summary>A written chart: its difficulty, level meter and notes in time order (a chord's notes share a step).</summary>
public sealed record StepChart(Difficulty Difficulty, int Level, IReadOnlyList<ChartedNote> Notes);

/// <summary>
/// Writes charts from a song's onsets. Each difficulty picks the most salient onsets of every section up
/// to a density that rises from the first section to the last, then gives them lanes that follow the
/// tune's contour where a sung or lead note starts, keeps kicks on the outer lanes and snares on the
/// inner ones elsewhere, and never repeats a lane faster than the difficulty allows. Hard adds chords on
/// accents and short sixteenth runs at phrase ends; every difficulty holds long sung and lead notes.
/// </summary>
public static class Charter
{
    /// <summary>How a difficulty is written.</summary>
    private sealed record Rules(
        int Grid,            // rows only on multiples of this many sixteenths (outside runs)
        double NpsFirst,     // rows per second aimed at in the first section ...
        double NpsLast,      // ... and in the last
        double HoldBeats,    // a sung or lead note at least this long becomes a hold
        int JackSteps,       // the same lane again no sooner than this
        int InsideHold,      // rows during a hold: 0 none, else only on multiples of this
        int MaxHoldSteps,    // a hold ends here at the latest, sixteenths
        bool Chords,         // chords on accents, or only at section starts (false: none)
        bool AccentChords,
        bool Runs);

    private static readonly Dictionary<Difficulty, Rules> RulesOf = new()
    {
        [Difficulty.Easy] = new(Grid: 4, NpsFirst: 0.9, NpsLast: 1.7, HoldBeats: 1.8, JackSteps: 8, InsideHold: 0, MaxHoldSteps: 12, Chords: false, AccentChords: false, Runs: false),
        [Difficulty.Medium] = new(Grid: 2, NpsFirst: 1.9, NpsLast: 3.4, HoldBeats: 1.8, JackSteps: 4, InsideHold: 4, MaxHoldSteps: 32, Chords: true, AccentChords: false, Runs: false),
        [Difficulty.Hard] = new(Grid: 2, NpsFirst: 3.0, NpsLast: 4.0, HoldBeats: 1.3, JackSteps: 3, InsideHold: 2, MaxHoldSteps: 32, Chords: true, AccentChords: true, Runs: true),
    };

    public static IReadOnlyList<Difficulty> Difficulties { get; } = [Difficulty.Easy, Difficulty.Medium, Difficulty.Hard];

    /// <summary>The three charts of a song.</summary>
    public static IReadOnlyList<StepChart> Write(SongScore score) => [.. Difficulties.Select(d => Write(score, d))];

    public static StepChart Write(SongScore score, Difficulty difficulty)
    {
        var rules = RulesOf[difficulty];
        var byStep = score.Onsets.Where(o => score.OnGrid(o)).GroupBy(o => o.Step).ToDictionary(g => g.Key, g => g.ToArray());
        var rows = PickRows(score, rules, byStep);
        if (rules.Runs)
            AddRuns(score, rows, byStep);
        var notes = Place(score, rules, rows, byStep, new Rng(score.Plan.Seed ^ (0x43686172UL + (ulong)difficulty)));
        return new StepChart(difficulty, Level(score, difficulty, notes), notes);
    }

    /// <summary>
    /// The preview: the first section with the most going on (drums, bass and parts; the lead only
    /// colours), the song's first chorus, one
    /// section long. Seconds from the first sample.
    /// </summary>
    public static (double Start, double Length) Preview(SongScore score)
    {
        int sections = (score.Bars + SongPlan.BarsPerSection - 1) / SongPlan.BarsPerSection;
        int loudest = Enumerable.Range(0, sections).Max(si => Energy(score.Plan.Form[si]));
        int best = Enumerable.Range(0, sections).First(si => Energy(score.Plan.Form[si]) == loudest);
        double start = best * SongPlan.BarsPerSection * score.Plan.SecondsPerBar;
        return (start, Math.Min(SongPlan.BarsPerSection * score.Plan.SecondsPerBar, score.LengthSeconds - start));
    }

    private static int Energy(Section s) =>
        2 * s.Drums + s.Bass + (s.Pad ? 1 : 0) + (s.Arp ? 1 : 0) + (s.Stabs ? 1 : 0) + (s.Keys ? 1 : 0) + (s.Vocal is 1 or 2 ? 1 : 0);

    private static double Weight(OnsetKind kind) => kind switch
    {
        OnsetKind.Vocal or OnsetKind.Lead => 4,
        OnsetKind.Kick or OnsetKind.Snare => 3,
        OnsetKind.Fill => 1.5,
        OnsetKind.Stab => 1.2,
        OnsetKind.GhostKick => 1,
        OnsetKind.OpenHat => 0.8,
        OnsetKind.Arp => 0.6,
        _ => 0.3,
    };

    private static double Salience(int step, Onset[] at) =>
        at.Sum(o => Weight(o.Kind)) + (step % 16 == 0 ? 1.5 : step % 8 == 0 ? 1 : step % 4 == 0 ? 0.6 : 0.2);

    /// <summary>The rows of a chart outside its runs: per section the most salient grid steps, up to its density.</summary>
    private static SortedSet<int> PickRows(SongScore score, Rules rules, Dictionary<int, Onset[]> byStep)
    {
        var rows = new SortedSet<int>();
        int sectionSteps = SongPlan.BarsPerSection * SongScore.StepsPerBar;
        int sections = (score.Steps + sectionSteps - 1) / sectionSteps;
        // Steps a hold will keep free (its head, a long sung or lead note, is nearly always picked), so
        // the density is made up elsewhere instead of lost.
        var blocked = new HashSet<int>();
        foreach (var (head, at) in byStep)
        {
            var anchor = Anchor(at);
            if (head % rules.Grid != 0 || !anchor.IsMelodic || anchor.LengthBeats < rules.HoldBeats)
                continue;
            int end = head + HoldSteps(rules, anchor);
            for (int s = head + 1; s <= end + 1; s++)
                if (rules.InsideHold == 0 || s % rules.InsideHold != 0 || s < head + rules.InsideHold)
                    blocked.Add(s);
        }
        for (int si = 0; si < sections; si++)
        {
            int from = Math.Max(si * sectionSteps, LeadInSteps(score)), to = Math.Min(score.Steps, si * sectionSteps + sectionSteps);
            double progress = sections == 1 ? 0 : si / (double)(sections - 1);
            double nps = rules.NpsFirst + (rules.NpsLast - rules.NpsFirst) * progress;
            int quota = (int)Math.Round(nps * (to - from) * score.StepSeconds);
            var candidates = Enumerable.Range(from, to - from)
                .Where(s => s % rules.Grid == 0 && byStep.ContainsKey(s) && !blocked.Contains(s))
                .OrderByDescending(s => Salience(s, byStep[s]))
                .ThenBy(s => s)
                .Take(quota);
            rows.UnionWith(candidates);
        }
        return rows;
    }

    /// <summary>
    /// The first bar is left free, so a player hears the beat before the first note (a song cut to a
    /// few bars for a quick look is charted from its start).
    /// </summary>
    private static int LeadInSteps(SongScore score) => score.Bars >= 4 ? SongScore.StepsPerBar : 0;

    /// <summary>
    /// Sixteenth runs at phrase ends: none in the first section, then the last beat of every fourth bar,
    /// then of every second bar, and the last two beats of each phrase in the final section; only where
    /// every sixteenth of the run has an onset of its own (arpeggios, snare rolls).
    /// </summary>
    private static void AddRuns(SongScore score, SortedSet<int> rows, Dictionary<int, Onset[]> byStep)
    {
        int sectionSteps = SongPlan.BarsPerSection * SongScore.StepsPerBar;
        int sections = (score.Steps + sectionSteps - 1) / sectionSteps;
        for (int bar = 0; bar < score.Bars; bar++)
        {
            int si = bar / SongPlan.BarsPerSection;
            double progress = sections == 1 ? 0 : si / (double)(sections - 1);
            if (progress < 0.2)
                continue;
            int length = progress >= 0.55 && bar % 2 == 1 ? 8 : 4;
            int start = bar * SongScore.StepsPerBar + SongScore.StepsPerBar - length;
            var run = Enumerable.Range(start, length).ToArray();
            if (run.All(byStep.ContainsKey))
                rows.UnionWith(run);
        }
    }

    private static Onset Anchor(Onset[] at) =>
        at.FirstOrDefault(o => o.Kind == OnsetKind.Lead) is { Kind: OnsetKind.Lead } lead ? lead
        : at.FirstOrDefault(o => o.Kind == OnsetKind.Vocal) is { Kind: OnsetKind.Vocal } vocal ? vocal
        : at.OrderByDescending(o => Weight(o.Kind)).First();

    private static List<ChartedNote> Place(SongScore score, Rules rules, SortedSet<int> rows, Dictionary<int, Onset[]> byStep, Rng rng)
    {
        var notes = new List<ChartedNote>();
        var last = new[] { int.MinValue / 2, int.MinValue / 2, int.MinValue / 2, int.MinValue / 2 };
        int prevLane = 1, prevStep = int.MinValue / 2, holdLane = -1, holdStart = -1, holdEnd = -1;
        int? prevPitch = null;
        int prevPitchStep = int.MinValue / 2, prevPitchLane = 1;
        var rowList = rows.ToList();
        int sectionSteps = SongPlan.BarsPerSection * SongScore.StepsPerBar;

        for (int r = 0; r < rowList.Count; r++)
        {
            int step = rowList[r];
            bool inHold = holdLane >= 0 && step <= holdEnd + 1;
            if (inHold && (rules.InsideHold == 0 || step % rules.InsideHold != 0 || step < holdStart + rules.InsideHold))
                continue;
            if (!inHold)
                holdLane = -1;
            var at = byStep[step];
            var anchor = Anchor(at);

            // Where the tune wants the note: up a lane for a higher pitch, down for a lower one.
            double desired;
            int climb = 0;
            if (anchor.IsMelodic || (anchor.Kind == OnsetKind.Arp && step % 2 == 1))
            {
                if (prevPitch is int pp && step - prevPitchStep <= 16)
                {
                    int delta = anchor.Midi - pp;
                    climb = Math.Sign(delta);
                    desired = prevPitchLane + Math.Sign(delta) * (Math.Abs(delta) >= 5 ? 2 : Math.Abs(delta) > 0 ? 1 : 0);
                    if (desired < 0)
                        desired = 1;
                    else if (desired > 3)
                        desired = 2;
                }
                else
                    desired = Math.Clamp((anchor.Midi - (score.Plan.VocalCenter - 5)) / 4.0, 0, 3);
            }
            else if (anchor.Kind is OnsetKind.Kick or OnsetKind.GhostKick)
                desired = prevLane <= 1 ? 3 : 0;
            else if (anchor.Kind is OnsetKind.Snare or OnsetKind.Fill)
                desired = prevLane == 1 ? 2 : 1;
            else
                desired = (prevLane + (rng.Chance(0.5) ? 1 : 3)) % 4;

            int jack = step - prevStep <= 1 ? 4 : rules.JackSteps;
            // A lane on the wrong side of the last sung note costs more than one further along.
            int from = prevPitchLane;
            int lane = BestLane(desired, l => l != holdLane && step - last[l] >= jack, prevLane, rng,
                l => climb != 0 && Math.Sign(l - from) != climb ? 3 : 0);
            if (lane < 0)
                continue;

            bool sectionStart = step % sectionSteps == 0;
            bool accent = rules.AccentChords
                ? (step % 32 == 0 && at.Any(o => o.Kind == OnsetKind.Kick) && score.Plan.Form[step / sectionSteps].Drums == 2)
                  || (step % 8 == 4 && at.Any(o => o.Kind == OnsetKind.Snare) && anchor.IsMelodic && step / sectionSteps >= 1)
                : rules.Chords && sectionStart && step > 0;
            bool roomy = step - prevStep >= 2 && (r + 1 >= rowList.Count || rowList[r + 1] - step >= 2);
            int partner = -1;
            if (accent && roomy && !inHold)
                partner = BestLane(3 - lane, l => l != lane && step - last[l] >= rules.JackSteps, lane, rng, _ => 0);

            int end = step;
            if (anchor.IsMelodic && anchor.LengthBeats >= rules.HoldBeats && !inHold)
            {
                end = Math.Min(step + HoldSteps(rules, anchor), score.Steps - 1);
                if (end - step < 2)
                    end = step;
            }
            if (anchor.IsMelodic || (anchor.Kind == OnsetKind.Arp && step % 2 == 1))
                (prevPitch, prevPitchStep, prevPitchLane) = (anchor.Midi, step, lane);
            notes.Add(new ChartedNote(step, lane, end, anchor));
            last[lane] = end;
            if (partner >= 0)
            {
                notes.Add(new ChartedNote(step, partner, step, anchor));
                last[partner] = step;
            }
            if (end > step)
            {
                holdLane = lane;
                holdStart = step;
                holdEnd = end;
            }
            prevLane = lane;
            prevStep = step;
        }
        notes.Sort((a, b) => a.Step != b.Step ? a.Step.CompareTo(b.Step) : a.Lane.CompareTo(b.Lane));
        return notes;
    }

    /// <summary>How long a hold on a sung or lead note lasts: to the last sixteenth inside the note, capped.</summary>
    private static int HoldSteps(Rules rules, Onset anchor) => Math.Min(rules.MaxHoldSteps, (int)Math.Floor(anchor.LengthBeats * 4 + 1e-9));

    /// <summary>The allowed lane nearest to where the tune wants it, preferring a change of lane; -1 when none is allowed.</summary>
    private static int BestLane(double desired, Func<int, bool> allowed, int prevLane, Rng rng, Func<int, double> penalty)
    {
        int best = -1;
        double bestCost = double.MaxValue;
        for (int l = 0; l < 4; l++)
        {
            if (!allowed(l))
                continue;
            double cost = Math.Abs(l - desired) * 2 + (l == prevLane ? 1.5 : 0) + penalty(l) + rng.Next() * 0.5;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = l;
            }
        }
        return best;
    }

    /// <summary>A level meter from the chart's average density: Easy 1–3, Medium 4–6, Hard 7–10, so they always rise.</summary>
    private static int Level(SongScore score, Difficulty difficulty, IReadOnlyList<ChartedNote> notes)
    {
        double nps = notes.Count / Math.Max(1, score.LengthSeconds);
        return difficulty switch
        {
            Difficulty.Easy => Math.Clamp((int)Math.Round(nps * 1.6), 1, 3),
            Difficulty.Medium => Math.Clamp(2 + (int)Math.Round(nps), 4, 6),
            _ => Math.Clamp(4 + (int)Math.Round(nps), 7, 10),
        };
    }
}
