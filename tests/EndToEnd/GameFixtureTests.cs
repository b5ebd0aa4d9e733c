namespace Tunara.EndToEnd;

/// <summary>The game tests' fixture scene, played in the real window with mouse clicks on the arrow buttons.</summary>
public class GameFixtureTests
{
    // The pass slider's left end in the 540×960 window: the track is dark, its fill green.
    private static readonly (int X, int Y) PassSliderStart = (120, 40);

    private static bool IsFill((byte R, byte G, byte B) p) => p.G > p.R + 80 && p.G > p.B + 60;

    [WindowFact]
    public void A_click_on_the_lane_of_a_note_at_its_marker_passes_it_and_moves_the_pass_slider()
    {
        using var run = new AppRun();
        var resources = run.ResourcesWithFolder(Path.Combine(AppContext.BaseDirectory, "gamefixture"));

        // Start, tap to play (the first note spawns), then click each lane in turn, three rounds around the
        // moment the note reaches its marker (0.7 s after the tap), so a slow frame on a busy machine cannot
        // carry the note past its marker between one lane's clicks; only the note's own lane finds it, and a
        // click on a lane without a note changes no counter.
        var clicks = string.Join('\n', [.. from round in Enumerable.Range(0, 3)
                                           from lane in Enumerable.Range(0, 4)
                                           select string.Create(System.Globalization.CultureInfo.InvariantCulture,
                                               $"{2.14 + round * 0.16 + lane * 0.04:0.00} click {90 + lane * 120} 840")]);
        var script = run.Write("play.txt", $"""
            0.8 click 270 480
            1.6 click 270 500
            2.0 screenshot before.png
            {clicks}
            2.9 screenshot after.png
            3.4 quit
            """);
        Assert.True(run.Run(["--no-audio", "--seed", "3", "--resources", resources, "--input-script", script]) == 0, run.Report);
        var before = PngImage.Load(run.Shot("before.png"));
        var after = PngImage.Load(run.Shot("after.png"));
        Assert.False(IsFill(before[PassSliderStart.X, PassSliderStart.Y]), $"before: {before[PassSliderStart.X, PassSliderStart.Y]}");
        Assert.True(IsFill(after[PassSliderStart.X, PassSliderStart.Y]), $"after: {after[PassSliderStart.X, PassSliderStart.Y]}\n{run.Report}");
    }
}
