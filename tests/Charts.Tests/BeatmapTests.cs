/*
 * Checks how osu beatmap text becomes notes, tempo and song details. The tests share one template,
 * with version, key count and mode left open, and ChartAssert parses it in memory. Expected values
 * follow from the template's times and line numbers, so an edit there can shift them.
 */
namespace Tunara.Charts.Tests;

public class BeatmapTests
{
    private static string Beatmap(int version, string keys = "4", string mode = "3") => $"""
        osu file format v{version}

        [General]
        AudioFilename: track.mp3
        AudioLeadIn: 2000
        PreviewTime: 5000
        Mode: {mode}

        [Metadata]
        Title:Keys
        Version:Four Lanes

        [Difficulty]
        CircleSize:{keys}
        OverallDifficulty:7.5

        [TimingPoints]
        1000,500,4,2,1,60,1,0
        3000,-50,4,2,1,60,0,0
        5000,250.5,4,2,1,60,1,0

        [HitObjects]
        64,192,1000,1,0,0:0:0:0:
        192,192,1500.25,128,0,2500:0:0:0:0:
        320,192,1500,5,0,0:0:0:0:
        448,192,2000,1,0,0:0:0:0:
        511,192,2500,1,0,0:0:0:0:
        600,192,3000,1,0,0:0:0:0:
        -5,192,3500,1,0,0:0:0:0:
        """;

    [Fact]
    public void ColumnsTimesAndHoldsReadAsWritten()
    {
        var chart = Assert.Single(ChartAssert.Parse("k.osu", Beatmap(14), "track.mp3").Charts);
        ChartAssert.Notes(chart,
            "1000.000 Left tap",
            "1500.000 Down tap",
            "1500.250 Up hold 2500.000",
            "2000.000 Right tap",
            "2500.000 Right tap",   // x 511: the last column
            "3000.000 Right tap",   // x 600: clamped
            "3500.000 Left tap");   // x -5: clamped
        // OverallDifficulty 7.5 is expected to round to level 8.
        Assert.Equal(("Four Lanes", 8, "track.mp3", 5000.0), (chart.Name, chart.Level, chart.AudioFile, chart.PreviewStartMs));
        // The inherited point (a negative length) changes only the scroll speed.
        Assert.Equal(60000 / 250.5, chart.Tempo.MaxBpm, 9);
        Assert.Equal(120, chart.Tempo.MinBpm);
        Assert.Equal(1000, chart.Tempo.FirstBeatMs);
        // Beats of 500 ms start at 1000, so 5000 is beat (5000 - 1000) / 500 = 8; two more of
        // 250.5 ms put beat 10 at 5501.
        Assert.Equal(8, chart.Tempo.BeatAt(5000), 9);
        Assert.Equal(5000 + 250.5 * 2, chart.Tempo.MsAt(10), 9);
    }

    [Fact]
    public void FilesBeforeVersionFiveAreLaterBy24Ms()
    {
        var chart = Assert.Single(ChartAssert.Parse("old.osu", Beatmap(4)).Charts);
        // The shift moves notes, hold ends and timing points alike, so notes keep their beats.
        Assert.Equal(1024, chart.Notes[0].StartMs);
        Assert.Equal(2524, chart.Notes.Single(n => n.Kind == ChartNoteKind.Hold).EndMs);
        Assert.Equal(1024, chart.Tempo.FirstBeatMs);
    }

    [Theory]
    [InlineData("7", "3", "k.osu:14: 7 keys; only four-key beatmaps are played here")]
    [InlineData("4", "0", "k.osu:7: mode 0 is not the falling-keys mode (Mode: 3)")]
    public void OtherModesAndKeyCountsAreRefusedNamingTheLine(string keys, string mode, string message)
    {
        var e = Assert.Throws<ChartFormatException>(() => ChartAssert.Parse("k.osu", Beatmap(14, keys, mode)));
        Assert.Equal(message, e.Message);
    }
}
