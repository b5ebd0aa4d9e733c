/*
 * Runs a table of input cases against the real scene, one fresh game per case. A case's Setup
 * opens the screens, the test notes which widget has the focus, Tap sends the press and its
 * release through the engine's input queue, and Then checks the screens, the pause state and the
 * focus. SettingsOverPause and SongList are the shared starting points; both assert that they got
 * there, so a broken setup fails before the press is judged.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// On the shipped scene, a press goes to the topmost screen that takes it and to nothing under it: the
/// key that closes an overlay or ends a lane's wait, or a tap of the calibration, does nothing else in its frame.
/// </summary>
[Collection(GameStatics.Name)]
public class InputLayerScreenTests
{
    /// <summary>A scene set up, one press, and what must hold after it (given the focus before the press).</summary>
    private sealed record Case(Action<ShippedGame> Setup, InputEvent Press, Action<ShippedGame, string> Then);

    private static PauseMenu Menu => SceneObject.FindFirst<PauseMenu>()!;

    /// <summary>
    /// Inactive objects are searched too, because the checks must find an overlay after it has
    /// closed; First throws when the scene has no such component.
    /// </summary>
    private static T Screen<T>() where T : Behaviour =>
        Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).First();

    /// <summary>
    /// The first button with this object name wins, active or not, so a name used here has to be
    /// unique among the scene's buttons.
    /// </summary>
    private static Button Named(string name) =>
        Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).First(b => b.Object.Name == name);

    /// <summary>
    /// Without a focused widget this gives a plain text, so the before and after comparison works
    /// without a null check.
    /// </summary>
    private static string Focused() => SceneObject.FindFirst<KeyboardFocus>()!.Focused?.Object.Name ?? "(none)";

    /// <summary>
    /// Press and release go in separate frames, so the game runs one full step with the key down.
    /// Only KeyDown is released as a key; any other kind is released as a pad button, so pass a key
    /// press or a pad press.
    /// </summary>
    private static void Tap(ShippedGame g, InputEvent press)
    {
        g.Engine.Input.Enqueue(press);
        g.Step();
        g.Engine.Input.Enqueue(press.Kind == InputKind.KeyDown ? InputEvent.KeyRelease(press.Key) : InputEvent.PadRelease(press.Button));
        g.Step();
    }

    // A running week, paused by Esc, with the settings opened from the pause panel.
    private static void SettingsOverPause(ShippedGame g)
    {
        g.PlayWeek(0);
        // Waits at most 600 frames for the week to be running, since the Esc below is meant to
        // pause a week in play.
        for (int i = 0; i < 600 && g.Game.gameState != GameState.PLAYING; i++)
            g.Step();
        Assert.Equal(GameState.PLAYING, g.Game.gameState);
        Tap(g, InputEvent.KeyPress(Key.Escape));
        Assert.True(Menu.IsPaused);
        g.Click(Named("PauseSettings").Object);
        Assert.True(Screen<SettingsScreen>().Object.ActiveSelf);
    }

    /// <summary>
    /// Checks the countdown as well as the pause flag, so a resume that has only begun counting
    /// fails too; the zero time scale shows that game time still stands.
    /// </summary>
    private static void StillPaused()
    {
        Assert.True(Menu.IsPaused && !Menu.IsCounting, "the press under the overlay resumed the week");
        Assert.Equal(0f, Time.Scale);
    }

    /// <summary>
    /// The key is both the test's name and its lookup, and a repeated key would silently replace
    /// the earlier case. The delegates run only inside the test, so building the table needs no
    /// game.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Esc closes the settings over the pause panel, and the week stays paused"] = new(
            SettingsOverPause, InputEvent.KeyPress(Key.Escape),
            (g, _) =>
            {
                Assert.False(Screen<SettingsScreen>().Object.ActiveSelf);
                StillPaused();
                Assert.True(SceneObject.Find("PausePanel")!.ActiveSelf);
            }),
        ["the pad's Start over the settings neither closes them nor resumes"] = new(
            SettingsOverPause, InputEvent.PadPress(PadButton.Start),
            (g, _) =>
            {
                Assert.True(Screen<SettingsScreen>().Object.ActiveSelf);
                StillPaused();
            }),
        ["Esc ends a lane's wait and nothing else"] = new(
            g =>
            {
                SettingsOverPause(g);
                // Invoking the handler directly starts the lane's wait without sending a pointer
                // or key press that the wait could take.
                Named("Left lane key 2").onClick.Invoke();
            },
            InputEvent.KeyPress(Key.Escape),
            (g, _) =>
            {
                var screen = Screen<SettingsScreen>();
                Assert.True(screen.Object.ActiveSelf && !screen.Capturing);
                StillPaused();
            }),
        ["Tab taken as a lane's key moves no focus"] = new(
            g =>
            {
                g.Click(SceneObject.Find("SettingsButton")!);
                g.Step();
                Named("Left lane key 2").onClick.Invoke();
            },
            InputEvent.KeyPress(Key.Tab),
            (_, before) =>
            {
                // Slot 0 keeps Left and the second slot becomes Tab, which proves the key was
                // captured; the focus check then shows that Tab did not also act as a menu move.
                Assert.Equal([Key.Left, Key.Tab], LaneBindings.Keys(InputActions.LaneLeft));
                Assert.Equal(before, Focused());
            }),
        ["Esc closes the calibration over the settings, and only the calibration"] = new(
            g =>
            {
                SettingsOverPause(g);
                g.Click(Named("Calibrate").Object);
                Assert.True(Screen<CalibrationScreen>().Object.ActiveSelf);
            },
            InputEvent.KeyPress(Key.Escape),
            (g, _) =>
            {
                Assert.False(Screen<CalibrationScreen>().Object.ActiveSelf);
                Assert.True(Screen<SettingsScreen>().Object.ActiveSelf);
                StillPaused();
            }),
        ["Enter with the focus on a slider of the settings presses nothing under them"] = new(
            SettingsOverPause, InputEvent.KeyPress(Key.Enter),
            (_, before) =>
            {
                // Confirms the starting point: with the focus elsewhere, Enter would be testing
                // another widget.
                Assert.Equal("MusicSlider", before);
                Assert.True(Screen<SettingsScreen>().Object.ActiveSelf);
                StillPaused();
            }),
        ["Enter while the calibration listens is a tap, not its focused button nor the home screen's Start"] = new(
            g =>
            {
                g.Click(SceneObject.Find("CalibrateButton")!);
                // Past the two ticks of the count-in, a press counts.
                for (int i = 0; i < 70; i++)
                    g.Step();
            },
            InputEvent.KeyPress(Key.Enter),
            (g, _) =>
            {
                Assert.True(CalibrationScreen.Listening);
                // Exactly one offset means the press counted once and its release added nothing.
                Assert.Single(Screen<CalibrationScreen>().Offsets);
                Assert.Equal(GameState.START, g.Game.gameState);
                Assert.True(g.Ui.homeScreen!.ActiveInHierarchy);
            }),
        ["Right on the song list is its speed: the focus and the lanes leave it to the list"] = new(
            SongList, InputEvent.KeyPress(Key.Right),
            (_, before) =>
            {
                // SongList asserts a speed of 0, so 1 means the press moved the speed by a single
                // step.
                Assert.Equal(1, SceneObject.FindFirst<FreePlayMenu>()!.Speed);
                Assert.Equal(before, Focused());
            }),
        ["Esc on the song list goes home: there is no week to pause"] = new(
            SongList, InputEvent.KeyPress(Key.Escape),
            (g, _) => Assert.True(g.Ui.homeScreen!.ActiveInHierarchy)),
        ["the pad's B on the song list goes home without changing the speed"] = new(
            SongList, InputEvent.PadPress(PadButton.B),
            (g, _) =>
            {
                Assert.True(g.Ui.homeScreen!.ActiveInHierarchy);
                // The default of 0 lets a speed that was never saved pass as unchanged.
                Assert.Equal(0, Vexa.PlayerPrefs.GetInt(FreePlayMenu.SpeedKey, 0));
            }),
    };

    private static void SongList(ShippedGame g)
    {
        g.Click(SceneObject.Find("FreePlay")!);
        for (int i = 0; i < 10; i++)
            g.Step();
        Assert.True(SceneObject.Find("FreePlayScreen")!.ActiveInHierarchy);
        Assert.Equal(0, SceneObject.FindFirst<FreePlayMenu>()!.Speed);
    }

    /// <summary>
    /// Only the names go to xUnit, as plain strings it can list as separate tests; the delegates
    /// are looked up by name later.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_press_reaches_the_topmost_screen_that_takes_it_and_nothing_under_it(string name)
    {
        var c = Cases[name];
        using var g = new ShippedGame();
        c.Setup(g);
        // Read after the setup, which moves the focus itself, and before the press.
        var before = Focused();
        Tap(g, c.Press);
        // One more frame after the two in Tap, so an effect that comes a frame late is still
        // caught.
        g.Step();
        c.Then(g, before);
    }
}
