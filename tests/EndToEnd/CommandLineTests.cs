/*
 * Checks how the program reads its command line and its input scripts, and how a script is then
 * played into the engine. Everything runs inside the test process: options go through
 * AppOptions.Parse and scripts through InputScript.Parse, and both report a fault as a
 * UsageException whose message is compared with the expected text. The last test joins the parts,
 * handing parsed steps to a ScriptPlayer that feeds an engine's input frame by frame, while window
 * and program requests go to a recording Target.
 */
using Tunara.App;
using Tunara.Platform;

namespace Tunara.EndToEnd;

public class CommandLineTests
{
    [Fact]
    public void Scene_types_come_from_the_games_own_assemblies_even_with_the_framework_beside_the_program()
    {
        // A self-contained build: the framework's assemblies sit in the program's folder too.
        var dir = Directory.CreateTempSubdirectory("tunara-asm-").FullName;
        try
        {
            // The files are empty and cannot be loaded as assemblies, so only their names count
            // here. The list mixes framework, library and game names, which leaves the choosing to
            // SceneTypeAssemblies.
            foreach (var name in new[] { "System.Runtime", "System.Text.Json", "Raylib-cs", "Platform", "Vexa", "Game", "GameAds", "Shell", "Platform.Desktop" })
                File.WriteAllText(Path.Combine(dir, name + ".dll"), "");
            var names = AppRunner.SceneTypeAssemblies(dir).Select(a => a.GetName()).ToList();
            // Framework assemblies are strong-named and so carry a public key token. Any assembly
            // with a token in the result means one of them slipped through.
            Assert.DoesNotContain(names, n => n.GetPublicKeyToken() is { Length: > 0 });
            Assert.Contains(names, n => n.Name == "Game");
            Assert.Contains(names, n => n.Name == "Shell");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void OptionsAreRead()
    {
        // Options that may be repeated, --screenshot-at and --set-pref, have to collect their
        // values in the order given. The pair x=-3 also shows that a negative number is accepted
        // after the equals sign.
        var o = AppOptions.Parse(["--data-dir", "d", "--seed", "7", "--no-audio", "--frames", "12", "--screenshot-at", "1.5:a.png",
            "--screenshot-at", "2:b/c.png", "--fps", "uncapped", "--set-pref", "Is_Show_Ads=0", "--set-pref", "x=-3"]);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(7, o.Seed);
        Assert.True(o.NoAudio);
        Assert.Equal(12, o.Frames);
        Assert.Equal([(1.5, "a.png"), (2.0, "b/c.png")], o.Screenshots);
        // The word 'uncapped' is stored as -1, a value that cannot be typed by mistake for a rate,
        // since --fps takes only positive numbers.
        Assert.Equal(-1, o.Fps);
        Assert.Equal([("Is_Show_Ads", 0), ("x", -3)], o.Prefs);
    }

    /// <summary>
    /// The cases cover unknown options, missing or malformed values, and options that are valid
    /// alone but clash or depend on another. Control characters from the command line must come
    /// back escaped, so that ESC [2J is printed as \x1B[2J and does not clear the terminal.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a time in seconds")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive count")]
    [InlineData(new[] { "--fps", "0" }, "--fps needs a positive number or 'uncapped'")]
    [InlineData(new[] { "--screenshot-at", "a.png" }, "--screenshot-at needs TIME:FILE")]
    [InlineData(new[] { "--set-pref", "Is_Show_Ads" }, "--set-pref needs KEY=INT")]
    [InlineData(new[] { "--set-pref", "k=1.5" }, "--set-pref needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seconds", "1", "--frames", "2" }, "cannot be used together")]
    [InlineData(new[] { "--headless", "--screenshot-at", "1:a.png" }, "screenshots are impossible with --headless")]
    [InlineData(new[] { "--screenshot-at", "1:../x.png" }, "--screenshot-at: a screenshot's name stays inside the data folder; '../x.png' climbs out of it")]
    [InlineData(new[] { "--screenshot-at", "1:dump.raw" }, "--screenshot-at: a screenshot is saved as a .png file")]
    [InlineData(new[] { "--miss-rate", "-0.5" }, "--miss-rate needs a share from 0 to 1 (like 0.35), not '-0.5'")]
    [InlineData(new[] { "--bot-free-play", "Porch" }, "--bot-free-play chooses the bot's song: it needs --bot")]
    [InlineData(new[] { "--bot", "--bot-free-play", "Porch", "--play", "a.sm" }, "cannot be used with --play")]
    [InlineData(new[] { "\u001b[2J" }, "unknown option '\\x1B[2J'")]
    [InlineData(new[] { "--capture-draw-list", "f.drawlist" }, "--capture-draw-list needs TIME:FILE")]
    [InlineData(new[] { "--headless", "--capture-draw-list", "1:f.drawlist" }, "nothing is drawn with --headless")]
    public void FaultyCommandLinesAreNamed(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A tap has no action of its own: the parser turns it into a press and a release 0.05 s later,
    /// so seven script lines give eight steps.
    /// </summary>
    [Fact]
    public void ScriptStepsComeInTimeOrder()
    {
        var script = InputScript.Parse("""
            # warm-up
            1.20 click 270 850
            0.50 key down Left   # lane one
            0.55 key up left
            0.5 key tap 5
            2 screenshot home.png
            1.3 move -4 10.5
            5 quit
            """, "s.txt");
        var s = script.Steps;
        // Steps with equal times keep the order of their lines: at 0.5 Left comes before Digit5,
        // and at 0.55 the written release of Left comes before the one made from the tap. Times
        // are rounded because the tap's release time is computed in floating point.
        Assert.Equal(
            [(0.5, ScriptAction.KeyDown, Key.Left), (0.5, ScriptAction.KeyDown, Key.Digit5), (0.55, ScriptAction.KeyUp, Key.Left),
             (0.55, ScriptAction.KeyUp, Key.Digit5), (1.2, ScriptAction.Click, Key.None), (1.3, ScriptAction.PointerMove, Key.None),
             (2.0, ScriptAction.Screenshot, Key.None), (5.0, ScriptAction.Quit, Key.None)],
            s.Select(x => (Math.Round(x.Time, 3), x.Action, x.Key)));
        Assert.Equal((270f, 850f), (s[4].X, s[4].Y));
        Assert.Equal((-4f, 10.5f), (s[5].X, s[5].Y));
        Assert.Equal("home.png", s[6].File);
    }

    [Theory]
    [InlineData("0.5 key down Lfet", "s.txt:2: unknown key 'Lfet'")]
    [InlineData("soon click 1 2", "s.txt:2: a line starts with its time")]
    [InlineData("1 click 1", "s.txt:2: expected 'TIME click X Y'")]
    [InlineData("1 click 1 y", "s.txt:2: a position is given in window pixels")]
    [InlineData("1 key press A", "s.txt:2: 'key' is followed by down, up or tap")]
    [InlineData("1 jump", "s.txt:2: unknown event 'jump'")]
    [InlineData("1 pad down Triangle", "s.txt:2: unknown pad button 'Triangle'")]
    [InlineData("1 pad hit A", "s.txt:2: 'pad' is followed by down, up or tap")]
    [InlineData("1", "s.txt:2: the time is not followed by an event")]
    [InlineData("1 key down None", "s.txt:2: unknown key 'None'")]
    [InlineData("1 resize 20 900", "s.txt:2: a window size is 100 to 8192 pixels")]
    [InlineData("1 screenshot ../x.png", "s.txt:2: a screenshot's name stays inside the data folder")]
    [InlineData("1 screenshot shots/../../x.png", "s.txt:2: a screenshot's name stays inside the data folder")]
    [InlineData("1 screenshot /tmp/x.png", "s.txt:2: a screenshot of a script is named inside the data folder")]
    [InlineData("1 screenshot dump.raw", "s.txt:2: a screenshot is saved as a .png file")]
    [InlineData("1 jump\u001b[31m", "s.txt:2: unknown event 'jump\\x1B[31m'")]
    public void FaultyScriptLinesAreNamed(string line, string message)
    {
        // The comment line in front puts the faulty line second, so the expected s.txt:2 proves
        // that comment lines are counted too.
        var e = Assert.Throws<UsageException>(() => InputScript.Parse("# first\n" + line + "\n", "s.txt"));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Stands in for the host and writes each request down as text, so that one list shows both
    /// what was asked and in which order.
    /// </summary>
    private sealed class Target : IScriptTarget
    {
        public readonly List<string> Calls = [];
        public void Screenshot(string file) => Calls.Add("shot " + file);
        public void Quit() => Calls.Add("quit");
        public void PauseApplication(bool paused) => Calls.Add(paused ? "pause" : "resume");
        public void Resize(int width, int height) => Calls.Add($"resize {width}x{height}");
    }

    /// <summary>
    /// A click is a single step but needs two frames: the move and the press go out when it is due,
    /// the release at the following Feed.
    /// </summary>
    [Fact]
    public void PlayerDeliversDueStepsAndReleasesClicksAFrameLater()
    {
        var script = InputScript.Parse("0.1 click 10 20\n0.1 key down F3\n0.1 pad down DpadLeft\n0.2 pad up DpadLeft\n0.2 screenshot a.png\n0.2 pause\n0.25 resume\n0.25 resize 720 960\n0.3 quit\n", "s.txt");
        var player = new ScriptPlayer(script.Steps);
        var target = new Target();
        var data = Path.Combine(Path.GetTempPath(), "tunara-e2e", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = data, ResourceFolder = data });
        var frames = new List<List<InputEvent>>();
        var overlay = new List<bool>();
        var lane = new List<bool>();
        // Where the desktop host answers the window's actions: after the frame's input step.
        engine.AddService(new FrameHook(() =>
        {
            overlay.Add(engine.Input.Actions.Pressed(InputActions.Overlay));
            lane.Add(engine.Input.Actions.Held(InputActions.LaneLeft));
        }));
        // These times are the script's clock and are passed in by hand. The jump from 0.15 to 0.25
        // makes the steps of 0.2 and 0.25 fall due in one Feed.
        foreach (var now in new[] { 0.05, 0.1, 0.15, 0.25, 0.3 })
        {
            // Feed has to come before Step, so that the events queued for this time are handled in
            // the same frame and appear in FrameEvents below.
            player.Feed(now, engine.Input, target);
            engine.Step(0.05f);
            frames.Add([.. engine.Input.FrameEvents]);
        }
        // Deleting comes ahead of the assertions, so a failing one cannot skip it.
        Directory.Delete(data, recursive: true);
        Assert.Empty(frames[0]);
        Assert.Equal([InputKind.PointerMove, InputKind.PointerDown, InputKind.KeyDown, InputKind.PadDown], frames[1].Select(e => e.Kind));
        Assert.Equal([InputEvent.Up(10, 20)], frames[2]);
        Assert.Equal([InputEvent.PadRelease(PadButton.DpadLeft)], frames[3]);
        // The window's keys travel the same queue and raise the same actions as the keyboard's.
        Assert.Equal([false, true, false, false, false], overlay);
        // Held lasts from the pad's press to its release, two frames here, whereas Pressed above
        // is true only in the frame of the press, although the script never releases F3.
        Assert.Equal([false, true, true, false, false], lane);
        Assert.Equal(["shot a.png", "pause", "resume", "resize 720x960", "quit"], target.Calls);
        Assert.True(player.Finished);
    }
}
