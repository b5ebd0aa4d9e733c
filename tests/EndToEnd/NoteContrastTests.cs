using System.Globalization;
using Xunit.Abstractions;

namespace Tunara.EndToEnd;

/// <summary>
/// How readable a chart's notes are, measured from screenshots of the real window at 540×960: the notes'
/// colours against every pixel of their lanes' paths, without dim and at the default dim, and each note
/// found in play against the backing drawn behind it.
/// </summary>
public class NoteContrastTests(ITestOutputHelper output)
{
    // 120 bpm; nothing for 10 s (the background alone), then a tap every half beat for 8 s, lane after lane. Written for this test.
    private const string StepFile = """
        #TITLE:Contrast;
        #MUSIC:song.wav;
        #OFFSET:0;
        #BPMS:0=120;
        #NOTES:
             dance-single:
             :
             Easy:
             2:
             0,0,0,0,0:
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0100
        0100
        0010
        0010
        1000
        0100
        0001
        0001
        ,
        1000
        1000
        0010
        0001
        0100
        0100
        0010
        0010
        ,
        1000
        0100
        0001
        0001
        1000
        1000
        0010
        0001
        ,
        0100
        0100
        0010
        0010
        1000
        0100
        0001
        0001
        ;
        """;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Song(AppRun run)
    {
        var dir = Path.Combine(run.DataFolder, "songs", "Contrast");
        Tunara.Testing.TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 20, rate: 8000, tone: true);
        File.WriteAllText(Path.Combine(dir, "contrast.sm"), StepFile);
        return Path.Combine(dir, "contrast.sm");
    }

    [WindowFact]
    public void Every_note_keeps_three_to_one_against_its_backing_along_its_whole_path_at_the_default_dim()
    {
        // The stage as it is without dim, for the figures of notes with nothing behind them.
        using var plain = new AppRun();
        var plainChart = Song(plain);
        File.WriteAllText(Path.Combine(plain.DataFolder, "(PlaySettings).ea"), """{"scrollSeconds":1.6,"hitErrorBar":1,"backgroundDim":0}""");
        Assert.True(plain.Run(["--play", plainChart, "--bot", "--no-audio", "--seconds", "6", "--screenshot-at", "5:stage.png", "--set-pref", "Is_Show_Ads=0"]) == 0, plain.Report);

        using var run = new AppRun();
        var chart = Song(run);
        var args = new List<string> { "--play", chart, "--bot", "--no-audio", "--seconds", "17.5", "--screenshot-at", "5:dimmed.png", "--set-pref", "Is_Show_Ads=0" };
        var shots = Enumerable.Range(0, 14).Select(i => 11.0 + i * 0.37).ToList();
        foreach (var t in shots)
            args.AddRange(["--screenshot-at", string.Create(Inv, $"{t:0.00}:n{t:0.00}.png")]);
        Assert.True(run.Run(args) == 0, run.Report);

        var notes = shots.SelectMany(t => NoteContrast.Notes(PngImage.Load(run.Shot(string.Create(Inv, $"n{t:0.00}.png"))))).ToList();
        for (int lane = 0; lane < 4; lane++)
            Assert.True(notes.Count(n => n.Lane == lane) >= 4, $"only {notes.Count(n => n.Lane == lane)} backed notes found in lane {lane}");
        var colours = Enumerable.Range(0, 4).Select(l => notes.Where(n => n.Lane == l).Select(n => n.Body).OrderBy(NoteContrast.Luminance).ElementAt(notes.Count(n => n.Lane == l) / 2)).ToList();
        var bare = NoteContrast.Path(PngImage.Load(plain.Shot("stage.png")), colours);
        var dimmed = NoteContrast.Path(PngImage.Load(run.Shot("dimmed.png")), colours);
        for (int lane = 0; lane < 4; lane++)
        {
            var mine = notes.Where(n => n.Lane == lane).ToList();
            output.WriteLine(string.Create(Inv,
                $"lane {lane} note {colours[lane]}: without dim {bare[lane].ShareBelow:P0} of the path below 3:1 (lowest {bare[lane].Lowest:0.00}:1); " +
                $"at the default dim {dimmed[lane].ShareBelow:P0} (lowest {dimmed[lane].Lowest:0.00}:1); against its backing {mine.Min(n => n.Contrast):0.00}:1 at the lowest of {mine.Count} notes"));
        }
        Assert.All(notes, n => Assert.True(n.Contrast >= 3.0, $"a note of lane {n.Lane} at rows {n.Top}–{n.Bottom} is {n.Contrast:0.00}:1 against its backing"));
    }
}
