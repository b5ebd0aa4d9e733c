using System.Globalization;
using System.Text;

namespace Tunara.EndToEnd;

/// <summary>Every run kept as a replay, the last twenty of them, the best one beside them, and a replay played back headless.</summary>
public class ReplayTests
{
    // Two runs: lanes pressed early in each, then nothing until four misses end it; Enter opens each run and the second.
    private static string TwoLostRuns()
    {
        var b = new StringBuilder("1.0 key tap Enter\n1.5 key tap Enter\n");
        string[] lanes = ["Left", "Up", "Down", "Right"];
        for (int i = 0; i < 250; i++)
            b.Append(CultureInfo.InvariantCulture, $"{2 + i * 0.037:0.000} key tap {lanes[i % 4]}\n");
        // The first run is over well before 40 s; Enter on the end screen goes again, and a paced ad comes up:
        // the Enter under it never reaches the game, Esc closes it once it may be closed, Enter plays.
        b.Append("40 key tap Enter\n41 key tap Enter\n47 key tap Escape\n48 key tap Enter\n");
        for (int i = 0; i < 120; i++)
            b.Append(CultureInfo.InvariantCulture, $"{48.5 + i * 0.041:0.000} key tap {lanes[(i * 3) % 4]}\n");
        b.Append("90 quit\n");
        return b.ToString();
    }

    [Fact]
    public void RunsAreKeptAsReplaysThatPlayBackToTheSameFiguresEveryTime()
    {
        using var run = new AppRun();
        var folder = Path.Combine(run.DataFolder, "replays");
        Directory.CreateDirectory(folder);
        // Older runs beyond the twenty kept go.
        for (int i = 0; i < 20; i++)
            File.WriteAllText(Path.Combine(folder, $"run-20000101-0000{i:00}-000.replay"), "old");
        var script = run.Write("runs.txt", TwoLostRuns());
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", script], window: false) == 0, run.Report);

        var runs = Directory.GetFiles(folder, "run-*.replay").ToList();
        Assert.Equal(20, runs.Count);
        Assert.DoesNotContain(Path.Combine(folder, "run-20000101-000000-000.replay"), runs);
        Assert.DoesNotContain(Path.Combine(folder, "run-20000101-000001-000.replay"), runs);
        // The runs written now are numbered in the order they were written, after the older builds' names.
        var ours = runs.Where(f => RunRecorder.WriteNumber(Path.GetFileName(f)) > 0).OrderBy(f => RunRecorder.WriteNumber(Path.GetFileName(f))).ToList();
        Assert.Equal([1, 2], ours.Select(f => RunRecorder.WriteNumber(Path.GetFileName(f))));
        var results = ours.Select(f => Result(File.ReadAllText(f))).ToList();
        foreach (var r in results)
            Assert.Matches(@"^weeks completed \d+, passes [1-9]\d*, misses 4, week reached [1-9], score [1-9]\d*$", r);

        // The run that set the best score is kept beside the best (a later run only when it beats it).
        var better = Figure(Result(File.ReadAllText(ours[1])), "score") > Figure(Result(File.ReadAllText(ours[0])), "score") ? ours[1] : ours[0];
        Assert.Equal(File.ReadAllText(better), File.ReadAllText(Path.Combine(folder, "best.replay")));

        foreach (var (file, recorded) in ours.Zip(results))
        {
            for (int time = 0; time < 2; time++)
            {
                using var playback = new AppRun();
                var copy = playback.Write("run.replay", File.ReadAllText(file));
                Assert.True(playback.Run(["--headless", "--replay", copy], window: false) == 0, playback.Report);
                Assert.Contains("replay: " + recorded + "\n", playback.Stdout.Replace("\r", ""));
                // Playing a replay records none.
                Assert.False(Directory.Exists(Path.Combine(playback.DataFolder, "replays")));
            }
        }
    }

    [Fact]
    public void A_free_play_run_replays_with_its_song_and_speed_and_is_kept_beside_the_song_s_best()
    {
        using var run = new AppRun();
        // Free play under Start, the first song of the list, tap to play, the lanes pressed for a while.
        var b = new StringBuilder("0.8 click 270 565\n1.4 click 270 290\n2.0 key tap Enter\n");
        string[] lanes = ["D", "F", "J", "K"];
        for (int i = 0; i < 200; i++)
            b.Append(CultureInfo.InvariantCulture, $"{2.5 + i * 0.043:0.000} key tap {lanes[i % 4]}\n");
        b.Append("40 quit\n");
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", run.Write("free.txt", b.ToString())], window: false) == 0, run.Report);
        var folder = Path.Combine(run.DataFolder, "replays");
        var replay = Assert.Single(Directory.GetFiles(folder, "run-*.replay"));
        var text = File.ReadAllText(replay);
        var header = ReplayFile.ReadHeader(text, out _)!;
        Assert.Equal(text, File.ReadAllText(Path.Combine(folder, RunRecorder.BestFileOf(header.FreePlaySong))));
        Assert.False(File.Exists(Path.Combine(folder, "best.replay")), "free play is not a run of weeks");
        for (int time = 0; time < 2; time++)
        {
            using var playback = new AppRun();
            Assert.True(playback.Run(["--headless", "--replay", playback.Write("run.replay", text)], window: false) == 0, playback.Report);
            Assert.Contains("replay: " + Result(text) + "\n", playback.Stdout.Replace("\r", ""));
        }
    }

    [Theory]
    [InlineData("0 key tap Space\n", "not a replay")]
    [InlineData("# Tunara replay 2\n# seed 4\n# size 540 960\n#f 0.0166*x\n", "bad.replay:4: a frame length")]
    [InlineData("# Tunara replay 2\n# seed 4\n# size 540 960\n#f 1e9\n", "bad.replay:4: a frame length")]
    [InlineData("# Tunara replay 2\n# seed 4\n# size 540 960\n#v 0 NaN\n#f 0.1\n", "bad.replay:4: a value line")]
    [InlineData("# Tunara replay 2\n# seed 4\n# size 540 960\n#f 0.1\n0.1 key down Nope\n", "bad.replay:5: unknown key")]
    [InlineData("# Tunara replay 1\n# size 540 960\n1 quit\n", "lacks the seed")]
    [InlineData("# Tunara replay 1\n# seed 4\n# size 540 960\n1 jump\n", "unknown event 'jump'")]
    public void AFaultyReplayIsNamed(string text, string message)
    {
        using var run = new AppRun();
        var file = run.Write("bad.replay", text);
        Assert.True(run.Run(["--headless", "--replay", file], window: false) == 2, run.Report);
        Assert.Contains(message, run.Stderr);
    }

    // A run with pauses (Esc and the window's focus), resizes and fullscreen. All four lanes are pressed
    // together about every 0.19 s: every note is passed, but whether on its marker's line (SPOT ON) or
    // off it (NEARLY) turns on where its first press in reach falls, to the frame, so the score shows any drift.
    private static string BusyRun(double seconds = 14)
    {
        var b = new StringBuilder("1.0 key tap Enter\n1.5 key tap Enter\n");
        var random = new Random(3);
        for (double t = 2; t < seconds - 0.5; t += 0.17 + random.NextDouble() * 0.04)
        {
            foreach (var lane in new[] { "D", "F", "J", "K" })
                b.Append(CultureInfo.InvariantCulture, $"{t:0.0000} key tap {lane}\n");
        }
        double k = seconds / 14;
        b.Append(CultureInfo.InvariantCulture, $"{4.2 * k:0.0} key tap Escape\n{4.2 * k + 0.9:0.0} key tap Escape\n{6.3 * k:0.0} pause\n{6.3 * k + 0.6:0.0} resume\n{6.3 * k + 0.7:0.0} key tap Enter\n");
        b.Append(CultureInfo.InvariantCulture, $"{7.4 * k:0.0} resize 720 960\n{8.5 * k:0.0} key tap F11\n{9.4 * k:0.0} key tap F11\n{9.9 * k:0.0} resize 600 900\n{seconds:0.0} quit\n");
        return b.ToString();
    }

    [SoundFact]
    public void A_run_recorded_in_the_window_plays_back_to_its_figures_in_the_window_and_headless()
    {
        using var run = new AppRun();
        string text;
        using (var pulse = new PulseServer(Path.Combine(run.Root, "pulse")))
        {
            Assert.True(run.Run(["--scene", "MHome", "--input-script", run.Write("busy.txt", BusyRun(28))], pulse: pulse) == 0, run.Report);
            text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay")));
        }
        Assert.Contains(" resize 1280 1024\n", text);
        var expected = "replay: " + Result(text) + "\n";
        Assert.Matches(@"passes [1-9]", expected);
        // In the window at another frame rate than the recording's, with a sound device of its own, and headless.
        using (var playback = new AppRun())
        using (var pulse = new PulseServer(Path.Combine(playback.Root, "pulse")))
        {
            Assert.True(playback.Run(["--fps", "40", "--replay", playback.Write("run.replay", text)], pulse: pulse) == 0, playback.Report);
            Assert.Contains(expected, playback.Stdout.Replace("\r", ""));
        }
        using (var playback = new AppRun())
        {
            Assert.True(playback.Run(["--headless", "--replay", playback.Write("run.replay", text)], window: false) == 0, playback.Report);
            Assert.Contains(expected, playback.Stdout.Replace("\r", ""));
        }
    }

    [Fact]
    public void A_replay_of_frames_gives_its_figures_whatever_the_frame_rate_it_plays_at()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--fps", "47", "--input-script", run.Write("busy.txt", BusyRun())], window: false) == 0, run.Report);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay")));
        Assert.StartsWith(ReplayFile.MagicOf(ReplayFile.FramesVersion) + "\n", text);
        Assert.Contains(" resize 720 960\n", text);
        Assert.Contains(" pause\n", text);
        foreach (var fps in new[] { "47", "60", "144", "23" })
        {
            using var playback = new AppRun();
            Assert.True(playback.Run(["--headless", "--fps", fps, "--replay", playback.Write("run.replay", text)], window: false) == 0, playback.Report);
            Assert.Contains("replay: " + Result(text) + "\n", playback.Stdout.Replace("\r", ""));
        }
    }

    [Fact]
    public void A_replay_ends_at_its_end_however_its_file_ends()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", run.Write("busy.txt", BusyRun())], window: false) == 0, run.Report);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay")));
        var lines = text.Split('\n');
        string[] cases =
        [
            // Cut short in its middle (an interrupted copy): no closing line, at a line's end or part-way through one.
            string.Join('\n', lines.Take(lines.Length / 2)) + "\n",
            text[..(text.Length * 2 / 3)].TrimEnd('\n')[..^3],
            // An older replay cut short: events, no quit.
            "# Tunara replay 1\n# seed 4\n# size 540 960\n# result passes 0\n0.5 key tap Enter\n1.0 key tap D\n",
        ];
        foreach (var replay in cases)
        {
            using var playback = new AppRun();
            Assert.True(playback.Run(["--headless", "--replay", playback.Write("cut.replay", replay)], window: false) == 0, playback.Report);
            Assert.Contains("replay: weeks completed", playback.Stdout);
        }
    }

    [Theory]
    [InlineData("\"../../outside\"", "'../../outside'")]
    [InlineData("\"NoSuchSong\"", "'NoSuchSong'")]
    [InlineData("LanternDrift/../LanternDrift", "'LanternDrift/../LanternDrift'")]
    public void A_replay_plays_only_a_song_of_the_song_folders(string song, string named)
    {
        using var run = new AppRun();
        var replay = $"# Tunara replay 2\n# seed 4\n# size 540 960\n# freeplay 0 {song}\n# result passes 0\n#f 0.016666668*30\n0.5 quit\n";
        Assert.True(run.Run(["--headless", "--replay", run.Write("song.replay", replay)], window: false) == 2, run.Report);
        Assert.Contains(named, run.Stderr);
        Assert.Contains("not a song of", run.Stderr);
    }

    [Fact]
    public void A_replay_refuses_a_scene_of_its_own()
    {
        using var run = new AppRun();
        var replay = run.Write("r.replay", "# Tunara replay 2\n# seed 4\n# size 540 960\n#f 0.1\n");
        Assert.True(run.Run(["--headless", "--replay", replay, "--scene", "Demo"], window: false) == 2, run.Report);
        Assert.Contains("--scene", run.Stderr);
    }

    [Fact]
    public void The_scratch_folders_of_killed_replays_are_swept_at_start()
    {
        using var run = new AppRun();
        var temp = Path.Combine(run.Root, "tmp");
        string dead = Path.Combine(temp, "tunara-replay-99999999-" + new string('a', 32));
        string live = Path.Combine(temp, $"tunara-replay-{Environment.ProcessId}-" + new string('b', 32));
        string other = Path.Combine(temp, "tunara-replay-notes");
        foreach (var d in new[] { dead, live, other })
        {
            Directory.CreateDirectory(Path.Combine(d, "replays"));
            File.WriteAllText(Path.Combine(d, "replays", "x"), "x");
        }
        // A link named like a dead one leads elsewhere: neither it nor what it leads to is touched.
        var elsewhere = Path.Combine(run.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "keep"), "x");
        Directory.CreateSymbolicLink(Path.Combine(temp, "tunara-replay-99999998-" + new string('c', 32)), elsewhere);
        run.Environment["TMPDIR"] = temp;
        Assert.True(run.Run(["--headless", "--frames", "3"], window: false) == 0, run.Report);
        Assert.False(Directory.Exists(dead));
        Assert.True(Directory.Exists(live) && Directory.Exists(other));
        Assert.True(File.Exists(Path.Combine(elsewhere, "keep")));
    }

    private static int Figure(string result, string name) =>
        int.Parse(result.Split(", ").First(p => p.StartsWith(name, StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    private static string Result(string replay) =>
        replay.Split('\n').First(l => l.StartsWith("# result ", StringComparison.Ordinal))["# result ".Length..];
}
