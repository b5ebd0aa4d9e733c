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
    public void Without_the_bot_the_run_starts_at_once_keeps_its_bests_and_replay_per_chart_and_replays_the_same()
    {
        using var run = new AppRun();
        var file = SongFolder(run);
        // Headless, the run's clock is the program's: the chord at 1 s of the chart comes at 2.595 s here,
        // after the scene's start and the count-in (at the first scroll time); then the hold (1.5–2.5 s) and the tap at 3 s.
        var script = run.Write("keys.txt", "2.60 key down Left\n2.60 key down Right\n2.66 key up Left\n2.66 key up Right\n" +
            "3.10 key down Up\n4.16 key up Up\n4.60 key tap Down\n");
        Assert.True(run.Run(["--play", file, "--headless", "--no-audio", "--input-script", script], window: false) == 0, run.Report);
        const string figures = "score 1300, accuracy 100.0%, best combo 4, holds held 1 of 1, dropped 0, notes 4, SPOT ON 4";
        Assert.Contains("run: song Hand, chart Four Keys, " + figures, run.Log);
        Assert.Contains("best_score/Hand/Four Keys", File.ReadAllText(Directory.GetFiles(run.DataFolder, "*PlayerPrefs*").Single()));
        var replays = Path.Combine(run.DataFolder, "replays");
        var replay = Assert.Single(Directory.GetFiles(replays, "run-*.replay"));
        Assert.Contains("# chart \"Four Keys\"\n", File.ReadAllText(replay));
        Assert.Single(Directory.GetFiles(replays, "best-Hand_Four_Keys-*.replay"));

        // Played back, the run is the same chart with the same figures.
        File.Delete(Path.Combine(run.DataFolder, "tunara.log"));
        Assert.True(run.Run(["--replay", replay, "--headless", "--no-audio"], window: false) == 0, run.Report);
        Assert.Contains("run: song Hand, chart Four Keys, " + figures, run.Log);
        Assert.Contains("replay: weeks completed 0, passes 4, misses 0, week reached 1, score 1300, song Hand", run.Stdout);
    }

    [Fact]
    public void A_replay_of_a_chart_this_song_no_longer_has_is_refused_with_status_2()
    {
        using var run = new AppRun();
        var file = SongFolder(run);
        Assert.True(run.Run(["--play", file, "--headless", "--no-audio", "--frames", "600"], window: false) == 0, run.Report);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay"));
        File.WriteAllText(file, File.ReadAllText(file).Replace("Version:Four Keys", "Version:Other"));
        Assert.True(run.Run(["--replay", replay, "--headless", "--no-audio"], window: false) == 2, run.Report);
        Assert.Contains("the replay's chart 'Four Keys' is not a chart of the song 'Hand' here", run.Log + run.Stderr);
    }

    [WindowFact]
    public void In_the_window_a_hold_is_drawn_in_its_lanes_colour_from_the_marker_down_while_the_bot_keeps_it()
    {
        using var run = new AppRun();
        var dir = Path.Combine(run.DataFolder, "songs", "Long");
        Tunara.Testing.TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 12, rate: 8000, tone: true);
        // A chord at 1 s, then a Down hold (the third column) from 2 s to 9 s: its body is on screen for seconds.
        var file = Path.Combine(dir, "long.osu");
        File.WriteAllText(file, Beatmap[..Beatmap.IndexOf("[HitObjects]", StringComparison.Ordinal)] +
            "[HitObjects]\n64,192,1000,1,0,0:0:0:0:\n448,192,1000,1,0,0:0:0:0:\n320,192,2000,128,0,9000:0:0:0:0:\n");
        Assert.True(run.Run(["--play", file, "--bot", "--no-audio", "--screenshot-at", "6:a.png", "--screenshot-at", "8:b.png"]) == 0, run.Report);
        Assert.Contains("holds held 1 of 1, dropped 0, notes 3, SPOT ON 3", run.Stdout);
        // The Down lane's column below its marker (x 330, y 215 at 540×960), in the amber of the lane.
        static bool Amber((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.B < 140;
        int shown = new[] { "a.png", "b.png" }.Max(n => PngImage.Load(run.Shot(n)).CountWhere(322, 280, 16, 600, Amber));
        Assert.True(shown > 2000, $"no hold body in the Down lane: {shown} amber pixels\n{run.Report}");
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
