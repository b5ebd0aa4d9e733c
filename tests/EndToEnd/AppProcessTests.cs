namespace Tunara.EndToEnd;

/// <summary>The built app's command line, exit codes and headless runs.</summary>
public class AppProcessTests
{
    [Fact]
    public void AFaultyScriptExitsWithStatusTwoNamingFileAndLine()
    {
        using var run = new AppRun();
        var script = run.Write("bad.txt", "0.5 key down Left\n1.0 key down Lfet\n");
        Assert.Equal(2, run.Run(["--headless", "--frames", "5", "--input-script", script], window: false));
        Assert.Contains($"{script}:2: unknown key 'Lfet'", run.Stderr);
    }

    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("--screenshot-at", "--screenshot-at needs a value")]
    public void AFaultyCommandLineExitsWithStatusTwo(string arg, string message)
    {
        using var run = new AppRun();
        Assert.Equal(2, run.Run(["--headless", arg], window: false));
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void AHeadlessRunStepsItsFramesWritesPrefsAndLogsToTheDataFolder()
    {
        using var run = new AppRun();
        var script = run.Write("s.txt", "0.1 key tap Space\n0.2 screenshot x.png\n");
        Assert.True(run.Run(["--headless", "--seconds", "2", "--input-script", script, "--set-pref", "Is_Show_Ads=0"], window: false) == 0, run.Report);
        Assert.Contains("Tunara starting", run.Log);
        Assert.Contains("Screenshot x.png skipped: screenshots are impossible without a window", run.Log);
        Assert.Contains("\"Is_Show_Ads\":0", File.ReadAllText(Path.Combine(run.DataFolder, "prefs.json")));
    }

    [WindowFact]
    public void TheWindowOpensPortraitAndSavesScreenshotsOfItsFrames()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--no-audio", "--seconds", "1.2", "--screenshot-at", "0.8:first.png", "--first-frame-marker"]) == 0, run.Report);
        var shot = PngImage.Load(run.Shot("first.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Contains("TUNARA_FIRST_FRAME", run.Stdout);
        Assert.Contains("Screenshot saved: " + run.Shot("first.png"), run.Log);
    }

    /// <summary>
    /// A menu at rest (the privacy popup of a first launch from the boot scene, the home screen) draws
    /// frame after frame allocating nothing. Garbage made on every frame shows in nearly every frame; one-off
    /// work (an ad loading in the background, a texture decoded late) in a handful, however many bytes it
    /// takes, so the test counts the frames that allocated rather than the average, which a slow machine's
    /// few frames would inflate.
    /// </summary>
    [WindowFact]
    public void A_menu_at_rest_allocates_nothing_per_frame()
    {
        // Uncapped frames are drawn whole; at a cap they go through the frame target, which must not allocate either.
        foreach (var (scene, fps) in new[] { (Array.Empty<string>(), "uncapped"), (["--scene", "MHome"], "uncapped"), (["--scene", "MHome"], "60") })
        {
            using var run = new AppRun();
            Assert.True(run.Run(["--no-audio", "--fps", fps, "--seconds", "3", "--frame-stats", .. scene]) == 0, run.Report);
            int frames = (int)Figure(run, "TUNARA_FRAMES");
            double allocating = Figure(run, "TUNARA_ALLOCATING_FRAMES");
            Assert.True(frames >= 30, $"only {frames} frames measured\n{run.Report}");
            Assert.True(allocating <= frames / 10.0,
                $"{allocating} of {frames} frames allocated ({Figure(run, "TUNARA_BYTES_PER_FRAME")} B per frame) in {string.Join(' ', scene)} at --fps {fps}\n{run.Report}");
        }
    }

    private static double Figure(AppRun run, string name) => run.Figure(name) ?? throw new InvalidOperationException($"the run printed no {name}\n{run.Report}");

    [WindowFact]
    public void A_captured_frame_lists_its_raylib_calls_with_the_images_they_draw_from()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--no-audio", "--scene", "MHome", "--seconds", "1.2", "--capture-draw-list", "0.8:frame.drawlist"]) == 0, run.Report);
        var list = Tunara.Platform.Desktop.DrawList.Load(run.Shot("frame.drawlist"));
        Assert.Equal((540, 960), (list.Width, list.Height));
        // The full-window opaque background hides the clear colour, so no clear is drawn under it.
        Assert.DoesNotContain(list.Commands, c => c.Kind == Tunara.Platform.Desktop.DrawKind.Clear);
        Assert.Contains(list.Commands, c => c.Kind == Tunara.Platform.Desktop.DrawKind.Text);
        // Pictures of the window's size: the cached background, drawn from the background image and copied
        // into the frame; where the window is swapped, also the frame target, drawn into and copied onto the
        // window (presented in parts, the frame is drawn straight into the window's back buffer).
        Assert.All(list.Targets, t => Assert.Equal((540, 960), (t.Recipe.Width, t.Recipe.Height)));
        var target = Assert.Single(list.Targets, t => t.Recipe.Commands.Count > 0);
        Assert.Contains(list.Commands, c => c.Kind == Tunara.Platform.Desktop.DrawKind.Blit && c.Texture == target.Id);
        if (run.Log.Contains("Present: the window's back buffer keeps the frame", StringComparison.Ordinal))
            Assert.Single(list.Targets);
        else
        {
            var frameTarget = Assert.Single(list.Targets, t => t.Recipe.Commands.Count == 0);
            Assert.Equal(Tunara.Platform.Desktop.DrawKind.Blit, list.Commands[^1].Kind);
            Assert.Equal(frameTarget.Id, list.Commands[^1].Texture);
        }
        // Every image a call draws from is named, the full-window background among them at the window's size.
        var drawn = list.Commands.Concat(target.Recipe.Commands).Select(c => c.Texture).Where(t => t != 0 && !list.Targets.Exists(x => x.Id == t)).ToHashSet();
        Assert.Equal(drawn, list.Images.Select(i => i.Id).ToHashSet());
        var background = Assert.Single(list.Images, i => i.File.EndsWith("background.png", StringComparison.Ordinal));
        Assert.True(background.GpuWidth < background.Width && background.Width == 1080, $"{background}");
        Assert.Contains(target.Recipe.Commands, c => c.Texture == background.Id);
    }
}
