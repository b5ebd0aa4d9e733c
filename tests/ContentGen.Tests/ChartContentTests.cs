using Tunara.ContentGen.Audio;
using Tunara.ContentGen.Charts;
using Tunara.Testing;

namespace Tunara.ContentGen.Tests;

/// <summary>The charts the generator writes for the shipped songs: on the music, playable, rising in difficulty.</summary>
public sealed class ChartContentTests
{
    public static TheoryData<string> SongNames() => [.. Songs.All.Select(p => p.Name)];

    private static SongPlan PlanOf(string name) => Songs.All.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(SongNames))]
    public void ShippedStepFileIsTheGeneratorsOutput(string song)
    {
        var shipped = File.ReadAllBytes(Path.Combine(Repo.Resources, "songs", song, song + ".sm"));
        Assert.True(shipped.AsSpan().SequenceEqual(Generator.ChartFile(PlanOf(song))), $"resources/songs/{song}/{song}.sm is stale: rerun the generator");
    }

    // Per difficulty: the shortest time from a note (its tail for a hold) to the next note in its lane,
    // and the range of the average and the peak (any two seconds) density, notes a second.
    private static readonly Dictionary<Difficulty, (double JackMs, double MinNps, double MaxNps, double MaxPeak)> Playable = new()
    {
        [Difficulty.Easy] = (1000, 0.8, 2.0, 2.0),
        [Difficulty.Medium] = (500, 2.0, 4.0, 4.5),
        [Difficulty.Hard] = (375, 3.5, 5.5, 7.0),
    };

    [Theory]
    [MemberData(nameof(SongNames))]
    public void ChartsSitOnTheSongsOnsetsAndArePlayable(string song)
    {
        var score = SongScore.Of(PlanOf(song));
        var onsets = score.Onsets.ToHashSet();
        double stepMs = score.StepSeconds * 1000;
        var charts = Charter.Write(score);
        Assert.Equal([Difficulty.Easy, Difficulty.Medium, Difficulty.Hard], charts.Select(c => c.Difficulty));

        foreach (var chart in charts)
        {
            string name = $"{song} {chart.Difficulty}";
            var (jackMs, minNps, maxNps, maxPeak) = Playable[chart.Difficulty];
            var stats = ChartStats.Of(score, chart);
            Assert.InRange(stats.NotesPerSecond, minNps, maxNps);
            Assert.InRange(stats.PeakNotesPerSecond, 0, maxPeak);

            var laneFree = new double[] { double.MinValue, double.MinValue, double.MinValue, double.MinValue };
            double holdUntil = double.MinValue;
            foreach (var row in chart.Notes.GroupBy(n => n.Step).OrderBy(g => g.Key))
            {
                double ms = row.Key * stepMs;
                Assert.True(row.Count() <= (chart.Difficulty == Difficulty.Easy ? 1 : 2), $"{name}: {row.Count()} notes at {ms} ms");
                // A note only ever starts while another lane is held on Medium and Hard, and never as a chord.
                if (ms <= holdUntil)
                    Assert.True(chart.Difficulty != Difficulty.Easy && row.Count() == 1, $"{name}: a note at {ms} ms while a hold is down");
                foreach (var n in row)
                {
                    // Every note starts on a sound the song makes there, on the sixteenth the chart can hold.
                    Assert.Contains(n.Anchor, onsets);
                    Assert.Equal(n.Step, n.Anchor.Step);
                    Assert.True(score.OnGrid(n.Anchor), $"{name}: the note at {ms} ms sits on a swung onset");
                    Assert.True(ms - laneFree[n.Lane] >= jackMs - 1e-6, $"{name}: lane {n.Lane} again at {ms} ms, {ms - laneFree[n.Lane]} ms after it was free");
                    if (n.IsHold)
                    {
                        // A hold lasts while its sung or lead note sounds, and ends before the song does.
                        Assert.True(n.Anchor.IsMelodic, $"{name}: a hold at {ms} ms on a {n.Anchor.Kind}");
                        double noteEnd = n.Anchor.Seconds * 1000 + n.Anchor.LengthBeats * score.Plan.SecondsPerBeat * 1000;
                        Assert.InRange(n.EndStep * stepMs, ms + 2 * stepMs, Math.Min(noteEnd, score.LengthSeconds * 1000));
                        holdUntil = n.EndStep * stepMs;
                    }
                    laneFree[n.Lane] = n.EndStep * stepMs;
                }
            }

            // Every lane gets its share, and the density rises from the first section to the last.
            for (int lane = 0; lane < 4; lane++)
                Assert.True(chart.Notes.Count(n => n.Lane == lane) >= chart.Notes.Count * 0.15, $"{name}: lane {lane} has {chart.Notes.Count(n => n.Lane == lane)} of {chart.Notes.Count} notes");
            Assert.True(stats.SectionNotesPerSecond[^1] > stats.SectionNotesPerSecond[0] + 0.4, $"{name}: {stats}");
            int half = chart.Notes.Count(n => n.Step * score.StepSeconds < score.LengthSeconds / 2);
            Assert.True(chart.Notes.Count - half > half, $"{name}: {half} notes in the first half, {chart.Notes.Count - half} in the second");
        }

        // Each difficulty has more notes and a higher meter than the one before; Hard has chords and holds.
        var counts = charts.Select(c => c.Notes.Count).ToArray();
        var levels = charts.Select(c => c.Level).ToArray();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], $"{song}: note counts {string.Join(", ", counts)}");
        Assert.True(levels[0] < levels[1] && levels[1] < levels[2], $"{song}: levels {string.Join(", ", levels)}");
        var hard = ChartStats.Of(score, charts[2]);
        Assert.True(hard.Chords >= 15 && hard.Holds >= 10, $"{song} Hard: {hard}");
        Assert.True(hard.PeakNotesPerSecond >= 5, $"{song} Hard: {hard}");
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void LanesFollowTheTune(string song)
    {
        // Where one sung or lead note follows another within a bar (drum notes may come between) and the pitch moves, the lane moves
        // the same way (right for higher) far more often than not.
        var score = SongScore.Of(PlanOf(song));
        var figures = new List<(string Chart, int Agree, int Moves)>();
        foreach (var chart in Charter.Write(score))
        {
            var singles = chart.Notes.GroupBy(n => n.Step).Where(g => g.Count() == 1).Select(g => g.Single()).Where(n => n.Anchor.IsMelodic).ToList();
            int agree = 0, moves = 0;
            for (int i = 1; i < singles.Count; i++)
            {
                var (a, b) = (singles[i - 1], singles[i]);
                int climb = Math.Sign(b.Anchor.Midi - a.Anchor.Midi);
                // From an outer lane a tune going further out has nowhere to go.
                if (b.Step - a.Step > SongScore.StepsPerBar || climb == 0 || a.Lane + climb is < 0 or > 3)
                    continue;
                moves++;
                if (Math.Sign(b.Lane - a.Lane) == climb)
                    agree++;
            }
            figures.Add(($"{song} {chart.Difficulty}", agree, moves));
        }
        Assert.True(figures.All(f => f.Moves >= 20 && f.Agree >= f.Moves * 0.7), string.Join("; ", figures.Select(f => $"{f.Chart}: the lane follows {f.Agree} of {f.Moves} pitch moves")));
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void ScoreListsWhatTheRendererPlays(string song)
    {
        // Each onset of the score is a sound the renderer mixed in, and each such sound is in the score:
        // sung and lead notes on their very sample, drums and arpeggios within their human drift.
        var plan = PlanOf(song);
        var placed = new List<PlacedSound>();
        SongRenderer.Render(plan, placed: placed);
        var score = SongScore.Of(plan);
        foreach (var part in placed.Select(p => p.Part).Distinct())
        {
            var heard = placed.Where(p => p.Part == part && p.Seconds < score.LengthSeconds).Select(p => p.Seconds).Order().ToArray();
            var written = score.Onsets.Where(o => OnsetDrift.PartOf(o.Kind) == part).Select(o => o.Seconds).Order().ToArray();
            Assert.True(heard.Length == written.Length, $"{song} {part}: {heard.Length} sounds, {written.Length} onsets");
            double tolerance = part is "vocal" or "lead" ? 0.5 / SongRenderer.SampleRate : 0.0031;
            for (int i = 0; i < heard.Length; i++)
                Assert.True(Math.Abs(heard[i] - written[i]) <= tolerance, $"{song} {part} {i}: sounds at {heard[i]:0.00000} s, written at {written[i]:0.00000} s");
        }
    }

    [Fact]
    public void PreviewStartsAtTheFirstChorus()
    {
        // The first section with the full band: drums, driving bass and the sung tune.
        var previews = Songs.All.ToDictionary(p => p.Name, p => Charter.Preview(SongScore.Of(p)));
        Assert.Equal((16.0, 16.0), previews["LanternDrift"]);
        Assert.Equal((16.0, 16.0), previews["PocketSunrise"]);
        Assert.Equal((32.0, 16.0), previews["CircuitComet"]);
        // A shortened song previews what it has.
        Assert.Equal((0.0, 2.0), Charter.Preview(SongScore.Of(Songs.CircuitComet, 1)));
    }
}
