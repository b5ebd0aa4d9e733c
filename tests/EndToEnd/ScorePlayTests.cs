using System.Globalization;
using System.Text.RegularExpressions;

namespace Tunara.EndToEnd;

/// <summary>Score, results and free play in the real window, driven by input scripts.</summary>
public partial class ScorePlayTests
{
    private static string Run(AppRun run, string script, params string[] extra)
    {
        var file = run.Write("play.txt", script);
        string[] args = ["--no-audio", "--seed", "5", "--input-script", file, "--set-pref", "Is_Show_Ads=0", .. extra];
        Assert.True(run.Run(args) == 0, run.Report);
        return run.Report;
    }

    [GeneratedRegex(@"Week 0 complete: score (\d+), best combo (\d+), accuracy ([\d.]+)%, SPOT ON (\d+), NEARLY (\d+) \(early \d+, late \d+\), OOPS (\d+), empty presses (\d+)")]
    private static partial Regex WeekLine();

    /// <summary>
    /// Week 0, every lane pressed twice around each note (the way the play-tests press): each
    /// note is passed once and the other presses find nothing. The figures in the log follow the rules,
    /// and the screen shows the score during the week and the week's results on its panel.
    /// </summary>
    [WindowFact]
    public void A_week_played_by_script_shows_score_and_its_results_and_mashing_costs_combo_and_accuracy()
    {
        using var run = new AppRun();
        double tap = 1.6;
        var script = "0.8 screenshot home.png\n1.0 key tap Enter\n1.6 key tap Enter\n";
        for (int k = 0; k < 8; k++)
            script += PlayTests.AllLanes(tap + PlayTests.Arrive + k * PlayTests.Interval);
        script += Inv($"{tap + PlayTests.Arrive + 2 * PlayTests.Interval + 0.3:0.00} screenshot playing.png\n");
        script += Inv($"{tap + PlayTests.Arrive + 7 * PlayTests.Interval + 0.9:0.00} screenshot results.png\n");
        script += Inv($"{tap + PlayTests.Arrive + 7 * PlayTests.Interval + 1.2:0.00} quit\n");
        var report = Run(run, script, "--scene", "MHome");

        var m = WeekLine().Match(run.Log);
        Assert.True(m.Success, report);
        int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        int spot = N(4), nearly = N(5), empty = N(7);
        // Presses after the pass that completes the week find no week running and count for nothing.
        Assert.Equal((8, 0), (spot + nearly, N(6)));
        Assert.InRange(empty, 49, 56);
        Assert.Equal(300 * spot + 100 * nearly, N(1));
        Assert.Equal(1, N(2));                          // every note's combo is broken by the presses on nothing
        Assert.Equal((100.0 * spot + 50.0 * nearly) / (8 + empty), double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), 1);

        var home = PngImage.Load(run.Shot("home.png"));
        var playing = PngImage.Load(run.Shot("playing.png"));
        var results = PngImage.Load(run.Shot("results.png"));
        // The score stands left of the week label in gold, the accuracy right of it.
        Assert.True(playing.CountWhere(20, 70, 140, 34, p => p.R > 200 && p.G > 180 && p.B < 170) > 30, $"no score on screen\n{report}");
        Assert.True(playing.CountWhere(380, 64, 140, 26, p => p.R > 190 && p.G > 190 && p.B > 220) > 30, $"no accuracy on screen\n{report}");
        // The results fill the week-complete panel's middle with lines of light text.
        Assert.True(results.CountWhere(40, 455, 460, 115, p => p.R > 190 && p.G > 190 && p.B > 220) > 600, $"no results on the panel\n{report}");
        Assert.True(home.CountDifferences(results, 60, 300, 480, 700) > 20000, "the panel did not open");
    }

    [GeneratedRegex(@"Free play lists (\d+) songs: BackyardHum 0:02 · 100 bpm, CircuitComet \d:\d\d · \d+ bpm")]
    private static partial Regex ListLine();

    /// <summary>A song folder dropped into the resources is listed with its length and tempo, plays when picked and ends with the song.</summary>
    [WindowFact]
    public void Free_play_lists_a_dropped_in_song_and_plays_it_to_its_end()
    {
        using var run = new AppRun();
        var resources = run.ResourcesWith(("songs/BackyardHum/song.json", """{"tempo": 100}"""));
        // The shipped fanfare (1.6 s) makes a short song.
        foreach (var track in new[] { "Inst", "Voices" })
            File.Copy(Path.Combine(Tools.AppFolder, "resources", "sounds", "victory.wav"), Path.Combine(resources, "songs", "BackyardHum", track + ".wav"));
        // Free play's button sits above Start; the dropped-in song is the first of the list.
        var script = "0.8 screenshot home.png\n1.0 click 270 565\n1.6 screenshot list.png\n1.8 key tap 1\n2.3 key tap Enter\n" +
            "6.0 screenshot end.png\n6.2 quit\n";
        var report = Run(run, script, "--scene", "MHome", "--resources", resources);

        var list = ListLine().Match(run.Log);
        Assert.True(list.Success, report);
        Assert.Equal("4", list.Groups[1].Value);
        Assert.Contains("Run over (BackyardHum · song complete): score 0", run.Log);
        var home = PngImage.Load(run.Shot("home.png"));
        var shown = PngImage.Load(run.Shot("list.png"));
        var end = PngImage.Load(run.Shot("end.png"));
        // The list's four rows stand in the middle; the fifth row's place is empty panel.
        Assert.True(home.CountDifferences(shown, 40, 220, 500, 560) > 40000, $"the song list did not open\n{report}");
        Assert.True(shown.CountDifferences(end, 40, 220, 500, 560) > 20000, $"the end screen did not open\n{report}");
        Assert.Contains("best_score/BackyardHum", File.ReadAllText(Directory.GetFiles(run.DataFolder, "*PlayerPrefs*").Single()));
    }

    private static string Inv(FormattableString s) => FormattableString.Invariant(s);
}
