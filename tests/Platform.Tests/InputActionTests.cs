/*
 * Drives the action table directly through the engine's input queue: events are enqueued, a frame
 * is begun, and the table is read while that frame is still open. Pressed and Released describe
 * that one frame, while Held carries over from frame to frame, so the order of EndFrame, Enqueue
 * and BeginFrame decides what an assertion sees. Tests build their own TestWorld, so a rebinding
 * in one does not leak into another. The save test uses two worlds in turn, with only the JSON
 * text passing between them.
 */
namespace Tunara.Platform.Tests;

/// <summary>The named actions over the one input queue: defaults, rebinding, clashes, saving, and an ad's capture.</summary>
public class InputActionTests
{
    /// <summary>Ends the open input frame and begins the next with <paramref name="events"/>, leaving it open to be looked at.</summary>
    private static void Send(TestWorld w, params InputEvent[] events)
    {
        w.Engine.Input.EndFrame();
        foreach (var e in events)
            w.Engine.Input.Enqueue(e);
        // The events must be queued before this call, which turns them into the frame's presses
        // and releases. Called with no events, it moves on one frame: Pressed drops back to false
        // and a key still down stays held.
        w.Engine.Input.BeginFrame();
    }

    private static InputEvent Press(InputBinding b) => b.IsKey ? InputEvent.KeyPress(b.Key) : InputEvent.PadPress(b.Button);
    private static InputEvent Release(InputBinding b) => b.IsKey ? InputEvent.KeyRelease(b.Key) : InputEvent.PadRelease(b.Button);

    [Fact]
    public void Every_default_binding_raises_its_action_which_is_held_until_its_last_binding_is_up()
    {
        using var w = new TestWorld();
        var actions = w.Engine.Input.Actions;
        Assert.Equal(
            ["LaneLeft", "LaneUp", "LaneDown", "LaneRight", "Primary", "Pause", "Back", "Fullscreen", "Screenshot", "Overlay"],
            actions.Names);
        // On a pad the face buttons play the lanes by their place: X left, Y up, A down, B right.
        Assert.Equal([InputBinding.Of(Key.Left), Key.D, PadButton.DpadLeft, PadButton.X], actions.BindingsOf(InputActions.LaneLeft));
        Assert.Equal([InputBinding.Of(Key.Up), Key.F, PadButton.DpadUp, PadButton.Y], actions.BindingsOf(InputActions.LaneUp));
        Assert.Equal([InputBinding.Of(Key.Down), Key.J, PadButton.DpadDown, PadButton.A], actions.BindingsOf(InputActions.LaneDown));
        Assert.Equal([InputBinding.Of(Key.Right), Key.K, PadButton.DpadRight, PadButton.B], actions.BindingsOf(InputActions.LaneRight));
        // Each binding goes through three frames on its own: down, nothing new, up. The release
        // also clears the way for the next turn, since Escape serves both Pause and Back and a key
        // left down would give no fresh press.
        foreach (var name in actions.Names.ToList())
        {
            foreach (var b in actions.BindingsOf(name))
            {
                Send(w, Press(b));
                Assert.True(actions.Pressed(name) && actions.Held(name), $"{b} {name}");
                Send(w);
                Assert.False(actions.Pressed(name), $"{b} {name} pressed twice");
                Assert.True(actions.Held(name));
                Send(w, Release(b));
                Assert.True(actions.Released(name) && !actions.Held(name), $"{b} {name}");
            }
        }

        // Two bindings of one action: the second press is no new press of a held action's partner key,
        // and the action lets go only with the last one.
        Send(w, InputEvent.KeyPress(Key.Left));
        Send(w, InputEvent.PadPress(PadButton.DpadLeft));
        // The pad button is still down here, so the action stays held and reports no release yet.
        Send(w, InputEvent.KeyRelease(Key.Left));
        Assert.True(actions.Held(InputActions.LaneLeft));
        Assert.False(actions.Released(InputActions.LaneLeft));
        Send(w, InputEvent.PadRelease(PadButton.DpadLeft));
        Assert.True(actions.Released(InputActions.LaneLeft));

        // Down and up inside one frame is a press, and a release, of an action not held afterwards.
        Send(w, InputEvent.KeyPress(Key.Space), InputEvent.KeyRelease(Key.Space));
        // Space is up at both ends of the frame, so comparing held states alone would miss the
        // tap; the press and release have to be recorded as the events are read.
        Assert.True(actions.Pressed(InputActions.Primary) && actions.Released(InputActions.Primary) && !actions.Held(InputActions.Primary));
    }

    [Fact]
    public void A_rebound_action_answers_its_new_keys_only_and_clashes_among_chosen_actions_are_found()
    {
        using var w = new TestWorld();
        var actions = w.Engine.Input.Actions;
        int changes = 0;
        actions.Changed += () => changes++;
        // Four entries go in and two remain: the repeated Q and the None are dropped, and the
        // order of the rest is kept.
        actions.SetBindings(InputActions.LaneLeft, [Key.Q, PadButton.X, Key.Q, InputBinding.None]);
        Assert.Equal([InputBinding.Of(Key.Q), PadButton.X], actions.BindingsOf(InputActions.LaneLeft));
        Send(w, InputEvent.KeyPress(Key.Left));
        Assert.False(actions.Pressed(InputActions.LaneLeft));
        Send(w, InputEvent.KeyPress(Key.Q));
        Assert.True(actions.Pressed(InputActions.LaneLeft));
        // "Is bound" answers from the table as it stands, not from the defaults.
        Assert.Equal((true, false), (actions.IsBound(InputActions.LaneLeft, Key.Q), actions.IsBound(InputActions.LaneLeft, Key.Left)));

        Assert.Empty(actions.Clashes(InputActions.Lanes));
        // Bind adds to the bindings already there and returns whether the table changed, so the
        // same call again gives false.
        Assert.True(actions.Bind(InputActions.LaneUp, Key.Q));
        Assert.False(actions.Bind(InputActions.LaneUp, Key.Q));
        // One entry per shared binding, listing the actions that share it.
        var clash = Assert.Single(actions.Clashes(InputActions.Lanes));
        Assert.Equal(InputBinding.Of(Key.Q), clash.Binding);
        Assert.Equal([InputActions.LaneLeft, InputActions.LaneUp], clash.Actions);
        Assert.Equal([InputActions.LaneLeft, InputActions.LaneUp], actions.ActionsBoundTo(Key.Q));
        // Escape pauses and goes back by design; among all actions that sharing shows too.
        Assert.Contains(actions.Clashes(), c => c.Binding == InputBinding.Of(Key.Escape));

        Assert.True(actions.Unbind(InputActions.LaneUp, Key.Q));
        actions.Reset(InputActions.LaneLeft);
        Assert.Equal(actions.DefaultsOf(InputActions.LaneLeft), actions.BindingsOf(InputActions.LaneLeft));
        // The four are SetBindings, the first Bind, Unbind and Reset. The refused second Bind
        // raises nothing.
        Assert.Equal(4, changes);

        // A scene's own action: defined once, however often its behaviour is made.
        actions.Define("Taunt", [Key.T]);
        actions.Define("Taunt", [Key.Y]);
        Assert.Equal([InputBinding.Of(Key.T)], actions.BindingsOf("Taunt"));
        // A misspelt name throws instead of reading as an action that is never pressed.
        Assert.Throws<KeyNotFoundException>(() => actions.Pressed("Tuant"));
    }

    [Fact]
    public void Bindings_saved_as_text_load_into_a_fresh_table_and_faulty_text_is_reported_not_applied()
    {
        string saved;
        using (var w = new TestWorld())
        {
            w.Engine.Input.Actions.SetBindings(InputActions.LaneRight, [Key.L, PadButton.RightBumper]);
            // An action with no bindings must be saved as such: if it were left out of the text,
            // the fresh table would keep its defaults for Pause.
            w.Engine.Input.Actions.SetBindings(InputActions.Pause, []);
            saved = w.Engine.Input.Actions.ToJson();
        }
        using var fresh = new TestWorld();
        var actions = fresh.Engine.Input.Actions;
        Assert.Empty(actions.LoadJson(saved));
        Assert.Equal([InputBinding.Of(Key.L), PadButton.RightBumper], actions.BindingsOf(InputActions.LaneRight));
        Assert.Empty(actions.BindingsOf(InputActions.Pause));
        Assert.Equal(actions.DefaultsOf(InputActions.Primary), actions.BindingsOf(InputActions.Primary));

        var problems = actions.LoadJson("""
            {"format": 1, "actions": {"LaneUp": ["key:W", "key:Nope", "mouse:Left", 3], "Dance": ["key:X"], "Back": "key:B"}}
            """);
        // One problem for each faulty entry: the unknown key name, the unknown device, the number,
        // the unknown action "Dance", and "Back" given as text instead of a list. The good "key:W"
        // beside them is still applied, and Back keeps its defaults.
        Assert.Equal(5, problems.Count);
        Assert.Equal([InputBinding.Of(Key.W)], actions.BindingsOf(InputActions.LaneUp));
        Assert.Equal(actions.DefaultsOf(InputActions.Back), actions.BindingsOf(InputActions.Back));

        // Cut-off text, another format number, no format number, and a root that is no object. The
        // two that name LaneUp would empty it if applied, so finding W still bound shows the whole
        // text was refused.
        foreach (var bad in new[] { "{", """{"format": 2, "actions": {"LaneUp": []}}""", """{"actions": {"LaneUp": []}}""", "[]" })
        {
            Assert.Single(actions.LoadJson(bad));
            Assert.Equal([InputBinding.Of(Key.W)], actions.BindingsOf(InputActions.LaneUp));
        }
    }

    [Fact]
    public void While_captured_only_the_window_actions_see_presses_and_a_release_still_lets_go()
    {
        using var w = new TestWorld();
        var input = w.Engine.Input;
        // Left goes down in an ordinary frame first, so that its release can arrive during the
        // capture. The frames are run by hand because Send has no way to pass the captured flag.
        input.Enqueue(InputEvent.KeyPress(Key.Left));
        input.BeginFrame();
        input.EndFrame();
        input.Enqueue(InputEvent.KeyPress(Key.F3));
        input.Enqueue(InputEvent.KeyPress(Key.Enter));
        input.Enqueue(InputEvent.PadPress(PadButton.DpadUp));
        input.Enqueue(InputEvent.KeyRelease(Key.Left));
        input.BeginFrame(captured: true);
        Assert.True(input.Actions.Pressed(InputActions.Overlay));
        Assert.False(input.Actions.Pressed(InputActions.Primary) || input.Actions.Pressed(InputActions.LaneUp));
        // Were the release withheld along with the presses, the lane would stay held after the
        // capture ended.
        Assert.False(input.Actions.Held(InputActions.LaneLeft));
        // F3 did raise Overlay, yet it is not offered as a first press while captured.
        Assert.False(input.TryGetFirstPress(out _));
        input.EndFrame();

        input.Enqueue(InputEvent.PadPress(PadButton.Y));
        input.Enqueue(InputEvent.KeyPress(Key.G));
        input.BeginFrame();
        Assert.True(input.TryGetFirstPress(out var first));
        // The first press is the earliest in the queue, whether from key or pad: Y was enqueued
        // before G.
        Assert.Equal(InputBinding.Of(PadButton.Y), first);
    }

    /// <summary>
    /// Case is ignored on reading, and the names are written back in their declared spelling. The
    /// device prefix is required and picks the set of names, so "pad:Left" fails although Left is a
    /// key. Numbers are refused too, which a plain Enum.TryParse would accept.
    /// </summary>
    [Theory]
    [InlineData("key:Left", "key:Left")]
    [InlineData("KEY:f3", "key:F3")]
    [InlineData("pad:dpadleft", "pad:DpadLeft")]
    [InlineData("key:None", null)]
    [InlineData("key:5", null)]
    [InlineData("pad:Left", null)]
    [InlineData("Left", null)]
    [InlineData("none", null)]
    public void Binding_text_reads_key_and_pad_names_and_refuses_the_rest(string text, string? written)
    {
        Assert.Equal(written is not null, InputBinding.TryParse(text, out var b));
        if (written is not null)
            Assert.Equal(written, b.ToString());
    }
}
