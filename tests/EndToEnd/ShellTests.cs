namespace Tunara.EndToEnd;

/// <summary>The boot scene in the real window: the policy gate on a first run, the loading bar, and a second run that goes straight through.</summary>
public class ShellTests
{
    // Where the boot scene puts the accept button and the first loading segment in the 540×960 window.
    private static readonly (int X, int Y) Accept = (132, 670), FirstSegment = (125, 780), Start = (180, 660);

    // The game scene's home screen: its orange Start button.
    private static readonly (byte, byte, byte) StartOrange = (237, 144, 87);

    private static bool IsAcceptGreen((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.G > p.B + 20;

    private static bool IsSegmentFull((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 90 and < 170 && p.B < 90;

    [WindowFact]
    public void The_first_run_asks_for_the_policy_and_loads_behind_the_bar_the_next_run_goes_straight_through()
    {
        using var run = new AppRun();
        PngImage Shot(string name) => PngImage.Load(run.Shot(name));
        void Play(string script) => Assert.True(run.Run(["--no-audio", "--input-script", run.Write("script.txt", script)]) == 0, run.Report);

        Play("""
            1.0 screenshot popup.png
            1.5 click 132 670
            1.8 screenshot accepted.png
            2.8 screenshot bar.png
            4.2 screenshot game.png
            4.5 quit
            """);
        var popup = Shot("popup.png");
        var accepted = Shot("accepted.png");
        var bar = Shot("bar.png");
        var game = Shot("game.png");
        Assert.True(IsAcceptGreen(popup[Accept.X, Accept.Y]), $"popup: {popup[Accept.X, Accept.Y]}");
        // The 76-pixel-high buttons are cut from a sprite with 108 pixels of borders: drawn with their
        // corners shrunk in proportion they are round-ended pills, reaching out to their left ends at
        // mid-height and near the top, where squeezed corners would leave them pointed.
        foreach (var (x, y) in new[] { (121, 575), (126, 560), (131, 590) })
            Assert.True(popup[x, y] is { B: > 200, R: < 120 }, $"policy button at ({x}, {y}): {popup[x, y]}");
        Assert.False(IsAcceptGreen(accepted[Accept.X, Accept.Y]), $"after accept: {accepted[Accept.X, Accept.Y]}");
        Assert.False(IsSegmentFull(accepted[FirstSegment.X, FirstSegment.Y]), $"bar before the delay: {accepted[FirstSegment.X, FirstSegment.Y]}");
        Assert.True(IsSegmentFull(bar[FirstSegment.X, FirstSegment.Y]), $"bar: {bar[FirstSegment.X, FirstSegment.Y]}\n{run.Report}");
        Assert.True(game.IsNear(Start.X, Start.Y, StartOrange, 40), $"next scene: {game[Start.X, Start.Y]}\n{run.Report}");
        Assert.Contains("\"isPolicyAccepted\":true", File.ReadAllText(Path.Combine(run.DataFolder, "(Loader+Data).ea")));

        Play("""
            0.6 screenshot straight.png
            2.8 screenshot again.png
            3.1 quit
            """);
        var straight = Shot("straight.png");
        var again = Shot("again.png");
        Assert.False(IsAcceptGreen(straight[Accept.X, Accept.Y]), $"second run: {straight[Accept.X, Accept.Y]}");
        Assert.True(again.IsNear(Start.X, Start.Y, StartOrange, 40), $"second run, next scene: {again[Start.X, Start.Y]}\n{run.Report}");
    }
}
