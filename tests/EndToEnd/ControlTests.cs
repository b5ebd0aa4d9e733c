using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tunara.EndToEnd;

/// <summary>
/// The lanes' keys and the pad in the real window, from a player's side: a key rebound in the settings
/// plays its lane (and the old one no longer does), also after a relaunch; pad buttons start a run and play.
/// Each run presses only the left lane, so its passes are the left lane's notes; the seed makes them the same each time.
/// </summary>
public class ControlTests
{
    private const int Seed = 4;

    private static string Mash(string verb, string[] names, double from, double to)
    {
        var b = new StringBuilder();
        int i = 0;
        for (double t = from; t < to; t += 0.1)
            b.Append(CultureInfo.InvariantCulture, $"{t:0.00} {verb} tap {names[i++ % names.Length]}\n");
        return b.ToString();
    }

    /// <summary>Plays one run with the given script and answers the passes of the run it kept as a replay.</summary>
    private static int Passes(AppRun run, string name, string script)
    {
        var before = Runs(run).ToHashSet();
        Assert.True(run.Run(["--scene", "MHome", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--set-pref", "Is_Show_Ads=0", "--no-audio",
            "--input-script", run.Write(name, script)]) == 0, run.Report);
        var kept = Runs(run).Where(f => !before.Contains(f)).ToList();
        Assert.True(kept.Count == 1, $"{name}: {kept.Count} runs kept\n{run.Report}");
        var result = File.ReadAllLines(kept[0]).First(l => l.StartsWith("# result ", StringComparison.Ordinal));
        return int.Parse(Regex.Match(result, @"passes (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static IEnumerable<string> Runs(AppRun run)
    {
        var folder = Path.Combine(run.DataFolder, "replays");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "run-*.replay") : [];
    }

    // Start (Enter on the focused Start button), then tap to play; late enough that the first frames'
    // loading cannot fold both into one frame.
    private const string Play = "1.4 key tap Enter\n2.0 key tap Enter\n";

    [WindowFact]
    public void A_key_rebound_in_the_settings_plays_its_lane_instead_of_the_old_one_also_after_a_relaunch()
    {
        using var run = new AppRun();
        // By pointer, so that a slow frame cannot fold two presses into one: the Settings button beside the round
        // switches, the left lane's second key (D), then Q for it and Esc; Start and tap to play.
        var rebind = "2.0 click 460 840\n2.6 click 440 528\n3.2 key tap Q\n3.8 key tap Escape\n4.4 click 270 660\n5.0 click 270 480\n";
        int withQ = Passes(run, "rebind.txt", rebind + Mash("key", ["Q"], 5.5, 17) + "18 quit\n");
        Assert.True(withQ > 0, "Q plays the left lane (the seed's first week has notes in it)");
        Assert.Equal(0, Passes(run, "old.txt", Play + Mash("key", ["D"], 2.5, 14) + "15 quit\n"));
        Assert.Equal(withQ, Passes(run, "again.txt", Play + Mash("key", ["Q"], 2.5, 14) + "15 quit\n"));
    }

    [WindowFact]
    public void Pad_buttons_start_a_run_and_play_the_lanes()
    {
        using var run = new AppRun();
        // A presses the focused button (Start, then tap to play); the d-pad's left and the X face button play the left lane.
        var pad = "1.4 pad tap A\n2.0 pad tap A\n" + Mash("pad", ["DpadLeft", "X"], 2.5, 14) + "15 quit\n";
        Assert.True(Passes(run, "pad.txt", pad) > 0, "the pad played no lane");
    }
}
