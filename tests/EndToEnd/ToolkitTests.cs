namespace Tunara.EndToEnd;

/// <summary>The toolkit fixture scene in a real window: three flip-books that move, a health bar at 4 of 10, a held button that lights a lamp.</summary>
public class ToolkitTests
{
    // Regions of the 540×960 window (x0, y0, x1, y1) where the scene draws its three animations.
    private static readonly (int, int, int, int) Dancer = (52, 168, 220, 350), Card = (305, 152, 505, 368), Screen = (208, 394, 332, 528);

    // The bar's track spans x 178..362 at y 624; 4 of 10 fills it to x ≈ 252.
    private const int BarY = 624, TrackLeft = 178, TrackWidth = 184;
    private static readonly (int X, int Y) Lamp = (270, 720), Label = (270, 771);
    private static readonly (byte, byte, byte) Idle = (89, 84, 115), Held = (250, 199, 51), Released = (77, 204, 140);

    [WindowFact]
    public void Animations_play_the_bar_shows_its_value_and_a_held_button_fires_its_held_event()
    {
        using var run = new AppRun();
        var script = run.Write("hold.txt", "1.0 down 270 850\n2.0 up 270 850\n2.8 quit\n");
        Assert.True(run.Run(["--no-audio", "--scene", "Toolkit", "--input-script", script,
            "--screenshot-at", "0.5:a.png", "--screenshot-at", "0.9:b.png", "--screenshot-at", "1.7:held.png", "--screenshot-at", "2.5:released.png"]) == 0, run.Report);
        var a = PngImage.Load(run.Shot("a.png"));
        var b = PngImage.Load(run.Shot("b.png"));
        var held = PngImage.Load(run.Shot("held.png"));
        var released = PngImage.Load(run.Shot("released.png"));

        foreach (var (name, (x0, y0, x1, y1)) in new[] { ("sprite", Dancer), ("image", Card), ("mesh", Screen) })
        {
            int changed = a.CountDifferences(b, x0, y0, x1, y1);
            Assert.True(changed > 400, $"the {name} animation changed {changed} pixels between 0.5 s and 0.9 s");
        }

        // The fill is one bright run from the track's left end; the track's own outline lies further right.
        int first = TrackLeft - 8;
        while (first < TrackLeft + TrackWidth && a[first, BarY].R <= 80)
            first++;
        int last = first;
        while (last + 1 < TrackLeft + TrackWidth && a[last + 1, BarY].R > 80)
            last++;
        Assert.True(first <= TrackLeft + 8, $"the bar starts at x {first}");
        float shown = (last - TrackLeft + 1) / (float)TrackWidth;
        Assert.True(MathF.Abs(shown - 0.4f) < 0.04f, $"the bar fills {shown:0.00} of its track (x {first}..{last})");

        Assert.True(a.IsNear(Lamp.X, Lamp.Y, Idle), $"lamp before: {a[Lamp.X, Lamp.Y]}");
        Assert.True(held.IsNear(Lamp.X, Lamp.Y, Held), $"lamp held: {held[Lamp.X, Lamp.Y]}");
        Assert.True(released.IsNear(Lamp.X, Lamp.Y, Released), $"lamp released: {released[Lamp.X, Lamp.Y]}");
        Assert.True(a.CountDifferences(held, Label.X - 200, Label.Y - 18, Label.X + 200, Label.Y + 18) > 150, "the label did not change while held");
    }

    [Fact]
    public void The_scene_option_starts_a_listed_scene_and_names_one_that_is_not()
    {
        using (var run = new AppRun())
        {
            Assert.True(run.Run(["--headless", "--scene", "Toolkit", "--frames", "40"], window: false) == 0, run.Report);
            // Log lines are "HH:mm:ss.fff TAG text"; no error line may come from loading and running the scene.
            Assert.DoesNotContain(run.Log.Split('\n'), l => l.Length > 14 && l[13] == 'E' && l[14] == ' ');
        }
        using (var run = new AppRun())
        {
            Assert.True(run.Run(["--headless", "--scene", "Nowhere", "--frames", "5"], window: false) == 2, run.Report);
            Assert.Contains("--scene Nowhere: no such scene in the scene list", run.Log + run.Stdout + run.Stderr);
        }
        Assert.Equal("Toolkit", Tunara.App.AppOptions.Parse(["--scene", "Toolkit"]).Scene);
        Assert.Contains("--scene needs a value", Assert.Throws<Tunara.App.UsageException>(() => Tunara.App.AppOptions.Parse(["--scene"])).Message);
    }
}
