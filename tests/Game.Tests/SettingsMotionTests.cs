/*
 * Drives the player's settings on the shipped home scene and checks that each one takes effect:
 * animation, lane keys, screen shake and frame rate. Every test starts its own `ShippedGame`, then
 * changes a setting either by writing `PlayerSettings.instance` and calling `Commit`, or by
 * invoking the settings screen's buttons. Results are read from static places such as `Screen`,
 * `LaneBindings` and the active scene, so the classes share one collection and do not run at the
 * same time. Some effects are checked right after `Commit`, others after a further frame.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>Reduced motion on the shipped home scene: what stands still, what appears at once, and that it lifts again.</summary>
[Collection(GameStatics.Name)]
public class SettingsMotionTests
{
    private static Animator AnimatorOf(SceneObject o) => o.GetComponent<Animator>()!;

    /// <summary>
    /// Searches each root's tree depth first and takes the first object of that name, whether
    /// active or not. A missing name throws with the name as its message.
    /// </summary>
    private static SceneObject Find(string name) =>
        Scenes.Active.Roots.Select(r => Walk(r, name)).FirstOrDefault(o => o is not null) ?? throw new InvalidOperationException(name);

    private static SceneObject? Walk(SceneObject o, string name)
    {
        if (o.Name == name)
            return o;
        foreach (var c in o.Transform.Children)
        {
            if (Walk(c.Object, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The field is written before `Commit`, which passes the change on; the test then steps one
    /// frame before it looks at the animators.
    /// </summary>
    private static void Set(bool reduce)
    {
        PlayerSettings.instance.reduceMotion = reduce;
        PlayerSettings.Commit();
    }

    [Fact]
    public void Reduced_motion_stills_the_dancers_and_the_breathing_start_button_and_shows_panels_at_once()
    {
        using var g = new ShippedGame();
        var pim = AnimatorOf(Find("Pim"));
        var start = AnimatorOf(Find("Start"));
        // Taken before the motion stops, to compare with the scale once the animator runs again.
        var restScale = start.Transform.LocalScale;
        Set(true);
        g.Step();
        Assert.False(pim.Enabled);
        Assert.False(start.Enabled);
        g.PlayWeek(0);
        // Thirty frames are half a second at the default 60 a second, time enough for the week to
        // start an animator again if the setting were ignored.
        for (int i = 0; i < 30; i++)
            g.Step();
        // A week makes them dance; they stay still.
        Assert.False(pim.Enabled);
        Assert.False(AnimatorOf(Find("Tova")).Enabled);

        // A panel that fades in is whole in the frame after it opens.
        g.Ui.ShowNextWeek();
        g.Step();
        var panel = Find("NextWeekPanel").GetComponent<Image>()!;
        // Full alpha after a single frame; a fade still under way would be below 1.
        Assert.Equal(1f, panel.color.a, 3);

        Set(false);
        g.Step();
        Assert.True(pim.Enabled);
        Assert.True(start.Enabled);
        // The button must not come back at a scale left over from the moment it was stopped.
        Assert.Equal(restScale, start.Transform.LocalScale);
    }
}

/// <summary>Rebinding a lane on the settings screen of the shipped scene, by the keys a player presses.</summary>
[Collection(GameStatics.Name)]
public class RebindingTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so one call runs two frames and leaves no
    /// key held for the next.
    /// </summary>
    private static void Press(ShippedGame g, Key key)
    {
        g.Engine.Input.Enqueue(InputEvent.KeyPress(key));
        g.Step();
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(key));
        g.Step();
    }

    /// <summary>
    /// Looks through inactive objects too, so a button is found even while its panel is closed;
    /// `First` throws if there is none.
    /// </summary>
    private static Button Slot(string name) =>
        Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).First(b => b.Object.Name == name);

    [Fact]
    public void A_taken_key_is_refused_with_a_message_Esc_keeps_the_key_and_a_reset_brings_the_first_keys_back()
    {
        using var g = new ShippedGame();
        // The screen may still be closed here, and then the first search can come back empty, so
        // the second includes inactive objects.
        var screen = SceneObject.FindFirst<SettingsScreen>() ?? Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<SettingsScreen>(includeInactive: true)).First();
        screen.Open();
        g.Step();
        var left2 = Slot("Left lane key 2");

        // Starts the wait for a key. The one invoke serves the three presses below, because F and
        // Enter are refused and the wait goes on until Q is taken.
        left2.onClick.Invoke();
        Press(g, Key.F);
        Assert.Contains("F is already the up lane", screen.Message);
        Assert.True(screen.Capturing, "a refused key keeps the screen waiting");
        Press(g, Key.Enter);
        Assert.Contains("the key that presses buttons", screen.Message);
        Press(g, Key.Q);
        // Only the second slot changes, from D to Q; the arrow key in the first slot stays.
        Assert.Equal([Key.Left, Key.Q], LaneBindings.Keys(InputActions.LaneLeft));
        // The new key must also reach the settings' own text, not just the live bindings.
        Assert.Contains("\"key:Q\"", PlayerSettings.instance.bindings);
        Assert.True(screen.Object.ActiveSelf, "the key that ends a wait does not close the screen");

        // Waits again, so that Esc is taken as the end of the wait and Q stays bound.
        left2.onClick.Invoke();
        Press(g, Key.Escape);
        Assert.Equal([Key.Left, Key.Q], LaneBindings.Keys(InputActions.LaneLeft));
        Assert.True(screen.Object.ActiveSelf, "Esc ends the wait, not the screen");

        Slot("ResetKeys").onClick.Invoke();
        Assert.Equal([Key.Left, Key.D], LaneBindings.Keys(InputActions.LaneLeft));
        // The action's full list holds the gamepad buttons after the keys, and they must still be
        // there after the reset.
        Assert.Equal([InputBinding.Of(Key.Left), Key.D, PadButton.DpadLeft, PadButton.X], Input.Actions.BindingsOf(InputActions.LaneLeft));
        // With no wait under way, the same key now closes the screen.
        Press(g, Key.Escape);
        Assert.False(screen.Object.ActiveSelf);
    }
}

/// <summary>The screen-shake setting on the shipped scene: a pass still asks for its vibration, the picture is told not to shake.</summary>
[Collection(GameStatics.Name)]
public class ShakeSettingTests
{
    [Fact]
    public void Turning_the_shake_off_reaches_the_screen_at_once_and_back_on()
    {
        using var g = new ShippedGame();
        Assert.True(Screen.Shake);
        PlayerSettings.instance.screenShake = false;
        PlayerSettings.Commit();
        // No frame is run between `Commit` and this check, so the setting has to arrive within the
        // call.
        Assert.False(Screen.Shake);
        PlayerSettings.instance.screenShake = true;
        PlayerSettings.Commit();
        Assert.True(Screen.Shake);
    }
}

/// <summary>The frame-rate cap and vsync on the settings screen: a press steps through the caps, each saved and handed to the window.</summary>
[Collection(GameStatics.Name)]
public class FrameRateSettingTests
{
    private static Button Named(string name) =>
        Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).First(b => b.Object.Name == name);

    /// <summary>
    /// The text on the button, which is how the player sees the current choice.
    /// </summary>
    private static string Shown(string button) => Named(button).Object.GetComponentInChildren<TextLabel>()!.text;

    [Fact]
    public void A_press_steps_through_the_caps_and_vsync_each_saved_and_given_to_the_window()
    {
        using var g = new ShippedGame();
        var asked = new List<(int, bool)>();
        // Records each rate and vsync pair handed to the window; the checks below look at the last
        // one.
        g.Engine.Screen.FrameRateHandler = (rate, vsync) => asked.Add((rate, vsync));
        var screen = Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<SettingsScreen>(includeInactive: true)).First();
        screen.Open();
        g.Step();
        Assert.Equal("Display", Shown("FrameRateToggle"));
        Assert.Equal("VSync on", Shown("VSyncToggle"));

        var file = Path.Combine(g.Engine.DataFolder, "(PlayerSettings).ea");
        // The five presses make a full round, starting from Display: 120, 144, 240, uncapped as
        // -1, then Display again as 0.
        foreach (var (rate, name) in new[] { (120, "120"), (144, "144"), (240, "240"), (-1, "Uncapped"), (0, "Display") })
        {
            Named("FrameRateToggle").onClick.Invoke();
            g.Step();
            Assert.Equal(name, Shown("FrameRateToggle"));
            // Both values are sent together, so changing the cap must leave vsync on.
            Assert.Equal((rate, true), asked[^1]);
            // The file is read after each press, so every step has to be on disk one frame later,
            // not just the last.
            Assert.Contains($"\"frameRate\":{rate}", File.ReadAllText(file));
        }
        Named("VSyncToggle").onClick.Invoke();
        g.Step();
        Assert.Equal("VSync off", Shown("VSyncToggle"));
        Assert.Equal((0, false), asked[^1]);
        Assert.Contains("\"vsync\":false", File.ReadAllText(file));

        // A cap the settings do not offer (a hand-edited file) is read as the display's refresh.
        PlayerSettings.instance.frameRate = 37;
        // The last pair sent was (0, false). Turning vsync on makes the expected (0, true) differ
        // from it, so the check cannot pass on the old entry.
        PlayerSettings.instance.vsync = true;
        PlayerSettings.Commit();
        Assert.Equal((0, true), asked[^1]);
        Assert.Equal(0, Screen.FrameRate);
    }
}
