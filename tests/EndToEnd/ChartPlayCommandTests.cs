using Tunara.App;

namespace Tunara.EndToEnd;

/// <summary>--play: a chart file of a song folder played at once, by the bot or by a script, headless.</summary>
public class ChartPlayCommandTests
{
    // Four keys; a chord at 1 s (columns 0 and 3), a hold 1.5–2.5 s, a tap at 3 s. Written by hand for this test.
    private const string Beatmap = """
        osu file format v14

        [General]
        AudioFilename: song.wav
        AudioLeadIn: 0
        Mode: 3

        [Metadata]
        Title:Hand
        Version:Four Keys

        [Difficulty]
        CircleSize:4
        OverallDifficulty:5

        [TimingPoints]
        0,500,4,2,0,100,1,0

        [HitObjects]
        64,192,1000,1,0,0:0:0:0:
        448,192,1000,1,0,0:0:0:0:
        192,192,1500,128,0,2500:0:0:0:0:
        320,192,3000,1,0,0:0:0:0:
        """;

    private static string SongFolder(AppRun run)
    {
        var dir = Path.Combine(run.DataFolder, "songs", "Hand");
        Tunara.Testing.TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 5, rate: 8000, tone: true);
        File.WriteAllText(Path.Combine(dir, "hand.osu"), Beatmap);
        return Path.Combine(dir, "hand.osu");
    }

    [Fact]
    public void The_bot_plays_a_beatmap_with_its_chord_and_hold_and_prints_the_runs_line()
    {
        using var run = new AppRun();
        var file = SongFolder(run);
        Assert.True(run.Run(["--play", file, "--bot", "--headless", "--no-audio"], window: false) == 0, run.Report);
        var line = run.Stdout.Split('\n').Single(l => l.StartsWith("run: ", StringComparison.Ordinal));
        Assert.StartsWith("run: song Hand, chart Four Keys, score ", line);
        Assert.Contains("accuracy 100.0%, best combo 4, holds held 1 of 1, dropped 0, notes 4, SPOT ON 4", line);
        Assert.Contains(line, run.Log);
    }

    [Fact]
    public void Without_the_bot_the_run_starts_at_once_is_kept_as_a_replay_and_each_missed_note_counts()
    {
        using var run = new AppRun();
        var file = SongFolder(run);
        // Before the count-in is over: a press that finds no note.
        var script = run.Write("keys.txt", "1.0 key tap Left\n");
        Assert.True(run.Run(["--play", file, "--headless", "--no-audio", "--input-script", script], window: false) == 0, run.Report);
        Assert.Contains("run: song Hand, chart Four Keys,", run.Log);
        Assert.Contains("holds held 0 of 1", run.Log);
        Assert.Contains("OOPS 4, empty presses 1", run.Log);
        Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay"));
    }

    [Theory]
    [InlineData("missing.sm", null, "no such chart file")]
    [InlineData("hand.osu", "Expert", "no chart 'Expert' (it has 'Four Keys')")]
    [InlineData("song.wav", null, "not a chart file")]
    public void A_chart_that_cannot_be_played_ends_the_run_with_status_2_saying_why(string name, string? chart, string message)
    {
        using var run = new AppRun();
        var dir = Path.GetDirectoryName(SongFolder(run))!;
        var args = new List<string> { "--play", Path.Combine(dir, name), "--headless", "--frames", "5" };
        if (chart is not null)
            args.AddRange(["--chart", chart]);
        Assert.True(run.Run(args, window: false) == 2, run.Report);
        Assert.Contains(message, run.Log);
    }

    [Theory]
    [InlineData(new[] { "--chart", "Hard" }, "--chart names a chart of the file given with --play")]
    [InlineData(new[] { "--play", "a.sm", "--replay", "r.replay" }, "--play and --replay cannot be used together")]
    [InlineData(new[] { "--play", "a.sm", "--scene", "Demo" }, "--play starts in the game scene")]
    public void Faulty_play_options_are_named(string[] args, string message) =>
        Assert.Contains(message, Assert.Throws<UsageException>(() => AppOptions.Parse(args)).Message);
}
