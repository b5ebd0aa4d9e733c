using System.Globalization;
using System.Text;

namespace Tunara.EndToEnd;

/// <summary>
/// A headless run follows from its inputs alone: the boot scene's background load lands at the same frame
/// every time, and the random numbers have the same seed when none is given.
/// </summary>
public class HeadlessRunTests
{
    /// <summary>
    /// Accept the policy, then Enter four times a second from 2 s on: the presses that come before the home
    /// scene is up are lost, so which of them starts the game, and every figure after, follows from the
    /// frame the load landed in. Lanes are pressed in turn throughout.
    /// </summary>
    private static string Script()
    {
        var s = new StringBuilder("1.0 key tap Enter\n");
        for (double t = 2; t < 6; t += 0.25)
            s.Append(CultureInfo.InvariantCulture, $"{t:0.00} key tap Enter\n");
        string[] lanes = ["D", "F", "J", "K"];
        int i = 0;
        for (double t = 3; t < 25; t += 0.37)
            s.Append(CultureInfo.InvariantCulture, $"{t:0.00} key tap {lanes[i++ % 4]}\n");
        return s.Append("26 quit\n").ToString();
    }

    [Fact]
    public async Task The_same_boot_scene_script_run_headless_four_times_at_once_gives_the_same_log_figures_and_replay()
    {
        var runs = Enumerable.Range(0, 4).Select(_ => new AppRun()).ToList();
        try
        {
            // At once, so the runs compete for the cores as a busy machine's would.
            var codes = await Task.WhenAll(runs.Select(run => Task.Run(() => run.Run(["--headless", "--input-script", run.Write("boot.txt", Script())], window: false))));
            foreach (var (run, code) in runs.Zip(codes))
                Assert.True(code == 0, run.Report);

            string Log(AppRun run) => run.Log.Replace(run.DataFolder, "DATA");
            string Replay(AppRun run) => File.ReadAllText(Directory.GetFiles(Path.Combine(run.DataFolder, "replays"), "run-*.replay").Single());
            var first = runs[0];
            Assert.Contains("Run over", first.Log);
            foreach (var run in runs.Skip(1))
            {
                Assert.Equal(Log(first), Log(run));
                Assert.Equal(first.Stdout, run.Stdout);
                Assert.Equal(Replay(first), Replay(run));
            }
        }
        finally
        {
            runs.ForEach(r => r.Dispose());
        }
    }
}
