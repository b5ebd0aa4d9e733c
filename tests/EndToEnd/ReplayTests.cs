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

        var runs = Directory.GetFiles(folder, "run-*.replay").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(20, runs.Count);
        Assert.DoesNotContain(Path.Combine(folder, "run-20000101-000000-000.replay"), runs);
        Assert.DoesNotContain(Path.Combine(folder, "run-20000101-000001-000.replay"), runs);
        var ours = runs.TakeLast(2).ToList();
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
    [InlineData("# Tunara replay 1\n# size 540 960\n1 quit\n", "lacks the seed")]
    [InlineData("# Tunara replay 1\n# seed 4\n# size 540 960\n1 jump\n", "unknown event 'jump'")]
    public void AFaultyReplayIsNamed(string text, string message)
    {
        using var run = new AppRun();
        var file = run.Write("bad.replay", text);
        Assert.True(run.Run(["--headless", "--replay", file], window: false) == 2, run.Report);
        Assert.Contains(message, run.Stderr);
    }

    private static int Figure(string result, string name) =>
        int.Parse(result.Split(", ").First(p => p.StartsWith(name, StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    private static string Result(string replay) =>
        replay.Split('\n').First(l => l.StartsWith("# result ", StringComparison.Ordinal))["# result ".Length..];
}
