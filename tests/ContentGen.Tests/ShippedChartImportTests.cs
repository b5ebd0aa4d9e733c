/*
 * Checks each shipped song's .sm file against the notes the generator makes now. For each song,
 * the theory rebuilds the score and charts in memory with SongScore and Charter, reads the file
 * from the resources folder with ChartReader, and compares the two chart by chart and note by
 * note. Pairing is by index at both levels, so names and note counts are asserted before anything
 * is indexed. Figures for each chart go to the test output once its notes have matched.
 */
using System.Globalization;
using Tunara.Charts;
using Tunara.ContentGen.Audio;
using Tunara.ContentGen.Charts;
using Tunara.Testing;
using Xunit.Abstractions;

namespace Tunara.ContentGen.Tests;

/// <summary>
/// The shipped step files read through the game's own chart reader, as anyone's charts are: every note
/// where the generator placed it, on the onset it was written on.
/// </summary>
public sealed class ShippedChartImportTests(ITestOutputHelper output)
{
    public static TheoryData<string> SongNames() => [.. Songs.All.Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(SongNames))]
    public void EveryNoteReadsBackOnItsOnset(string song)
    {
        var plan = Songs.All.Single(p => p.Name == song);
        var score = SongScore.Of(plan);
        var written = Charter.Write(score);
        var file = ChartReader.Read(Path.Combine(Repo.Resources, "songs", song, song + ".sm"));
        Assert.Empty(file.Skipped);
        // The order counts as well as the names: file.Charts[c] is paired with written[c] below,
        // and the closing comparisons read indexes 0 to 2 as rising difficulty.
        Assert.Equal(["Easy", "Medium", "Hard"], file.Charts.Select(c => c.Name));

        var ci = CultureInfo.InvariantCulture;
        var (previewStart, previewLength) = Charter.Preview(score);
        double stepMs = score.StepSeconds * 1000;
        var counts = new List<int>();
        for (int c = 0; c < written.Count; c++)
        {
            var chart = file.Charts[c];
            var mine = written[c];
            Assert.Equal("Inst.qoa", chart.AudioFile);
            Assert.Equal(mine.Level, chart.Level);
            Assert.Equal(0, chart.LeftOut);
            Assert.Equal((120.0, 120.0, 0.0), (chart.Tempo.MinBpm, chart.Tempo.MaxBpm, chart.Tempo.FirstBeatMs));
            // Charter gives the preview in seconds and the reader in milliseconds; a chart read
            // without a preview fails here on the null value.
            Assert.Equal(previewStart * 1000, chart.PreviewStartMs!.Value, 1e-6);
            Assert.Equal(previewLength * 1000, chart.PreviewLengthMs!.Value, 1e-6);

            // Both lists are in time order, then lane order (the generator's lanes are the game's: Left, Up, Down, Right).
            Assert.Equal(mine.Notes.Count, chart.Notes.Count);
            double worst = 0;
            for (int i = 0; i < chart.Notes.Count; i++)
            {
                var (read, note) = (chart.Notes[i], mine.Notes[i]);
                double onsetMs = note.Anchor.Seconds * 1000;
                worst = Math.Max(worst, Math.Abs(read.StartMs - onsetMs));
                // The onset's own time is the reference, not its step times stepMs, so a note
                // whose onset lies more than half a millisecond off the grid fails even if its row
                // is right.
                Assert.True(Math.Abs(read.StartMs - onsetMs) <= 0.5, $"{song} {chart.Name} note {i}: read at {read.StartMs:0.000} ms, its {note.Anchor.Kind} at {onsetMs:0.000} ms");
                Assert.Equal((ChartLane)note.Lane, read.Lane);
                Assert.Equal(note.IsHold ? ChartNoteKind.Hold : ChartNoteKind.Tap, read.Kind);
                // Checked for taps too, whose end must fall on their EndStep; at 120 bpm a
                // sixteenth step is 125 ms, so EndStep 8 means 1000 ms.
                Assert.Equal(note.EndStep * stepMs, read.EndMs, 0.5);
            }

            // Notes count as a chord only when their StartMs values are exactly equal, with no
            // tolerance.
            int chords = chart.Notes.GroupBy(n => n.StartMs).Count(g => g.Count() > 1);
            output.WriteLine(string.Create(ci,
                $"{song} {chart.Name} (level {chart.Level}): {chart.Notes.Count} notes, {chart.HoldCount} holds, {chords} chords, {chart.Notes.Count / score.LengthSeconds:0.00} notes/s; worst distance from its onset {worst:0.000} ms"));
            // Samples the first two notes, the middle one and the last, so a chart needs at least
            // two notes to get through.
            foreach (int i in new[] { 0, 1, chart.Notes.Count / 2, chart.Notes.Count - 1 })
                output.WriteLine(string.Create(ci,
                    $"  note {i,3}: {chart.Notes[i].Lane,-5} {chart.Notes[i].Kind,-4} read at {chart.Notes[i].StartMs,9:0.000} ms, {mine.Notes[i].Anchor.Kind} onset at {mine.Notes[i].Anchor.Seconds * 1000,9:0.000} ms"));
            counts.Add(chart.Notes.Count);
            if (chart.Name == "Hard")
                Assert.True(chords > 0 && chart.HoldCount > 0, $"{song} Hard reads with {chords} chords and {chart.HoldCount} holds");
        }
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], $"{song}: {string.Join(", ", counts)} notes");
        Assert.True(file.Charts[0].Level < file.Charts[1].Level && file.Charts[1].Level < file.Charts[2].Level);
    }
}
