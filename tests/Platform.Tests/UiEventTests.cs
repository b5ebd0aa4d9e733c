/*
 * Drives buttons with queued pointer events, simulated presses and key presses, and checks clicks,
 * tints, hook order and which widget takes a press. Most tests start from OneButton, which builds
 * a laid-out button and a click counter; UiFixture's Press, Release and Move each queue one event
 * and step the world once, so its effects can be read right after the call. Simulated and key
 * presses act directly on the button, with no step in between. Pointer coordinates are window
 * pixels, and at 540×960 they match canvas units in size.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class UiEventTests
{
    // A 100×100 button at the middle of a 540×960 screen covers pixels 220..320 × 430..530.
    private static readonly Vector2 Middle = new(270, 480);
    private static readonly Vector2 Size = new(100, 100);

    /// <summary>
    /// Steps once before returning, so the button has its place on screen before the first pointer
    /// event is tested against it. The counter is already attached to onClick.
    /// </summary>
    private static (UiFixture ui, Button button, Counter clicks) OneButton(TestWorld w)
    {
        var ui = new UiFixture(w);
        var button = ui.Button("button", Middle, Size);
        var clicks = new Counter();
        button.onClick.AddListener(clicks.Add);
        w.Step();
        return (ui, button, clicks);
    }

    /// <summary>
    /// Counts calls through a method that can be passed to onClick as a listener.
    /// </summary>
    public sealed class Counter
    {
        public int Count;
        public void Add() => Count++;
    }

    /// <summary>
    /// The point (260, 470) differs from the press point but still lies within 220..320 × 430..530,
    /// so a small slide keeps the click. In the other rows one of the two events falls outside, and
    /// either one is enough to lose it.
    /// </summary>
    [Theory]
    [InlineData("same button", new float[] { 270, 480 }, new float[] { 260, 470 }, 1)]
    [InlineData("release outside", new float[] { 270, 480 }, new float[] { 10, 10 }, 0)]
    [InlineData("press outside, release inside", new float[] { 10, 10 }, new float[] { 270, 480 }, 0)]
    public void A_click_needs_press_and_release_on_the_same_button(string name, float[] down, float[] up, int clicks)
    {
        using var w = new TestWorld();
        var (ui, _, counter) = OneButton(w);
        ui.Press(down[0], down[1]);
        ui.Release(up[0], up[1]);
        // Passes the case name as the failure message, which Assert.Equal would not show.
        Assert.True(clicks == counter.Count, name);
    }

    [Fact]
    public void A_button_that_acts_on_press_runs_at_the_press_once_and_a_key_press_still_once()
    {
        using var w = new TestWorld();
        var (ui, button, counter) = OneButton(w);
        button.actOnPress = true;
        ui.Press(270, 480);
        // With actOnPress the click comes at the press, and the release that follows must not add
        // a second.
        Assert.Equal(1, counter.Count);
        ui.Release(270, 480);
        Assert.Equal(1, counter.Count);
        Assert.True(button.PressFromKey());
        button.ReleaseFromKey();
        // A key press clicks on arrival anyway, so together with actOnPress it must still add one,
        // from 1 to 2.
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_once_and_the_click_runs_in_the_input_step()
    {
        using var w = new TestWorld();
        var (ui, button, counter) = OneButton(w);
        // Starts at -1 so that a probe that never ran cannot be mistaken for one that ran and saw
        // no clicks.
        int clicksSeenByFrameCall = -1;
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        probe.OnFrameCall = () => clicksSeenByFrameCall = counter.Count;
        // Queues both events directly, because ui.Press and ui.Release would each step the world
        // and put them in separate frames.
        w.Engine.Input.Enqueue(InputEvent.Down(270, 480));
        w.Engine.Input.Enqueue(InputEvent.Up(270, 480));
        w.Step();
        Assert.Equal(1, counter.Count);
        // The probe already sees the click from within its own frame hook, so input is handled
        // before frame hooks run in a step.
        Assert.Equal(1, clicksSeenByFrameCall);
        Assert.False(button.IsPressedVisual);
    }

    /// <summary>
    /// Lets a test run code at the moment of the frame hook; with no callback set it does nothing.
    /// </summary>
    public sealed class FrameProbe : Behaviour
    {
        public Action? OnFrameCall;
        protected override void OnFrame() => OnFrameCall?.Invoke();
    }

    /// <summary>
    /// What is laid over, or beside, the button under test; the switch in the test below builds
    /// each one.
    /// </summary>
    public enum Overlay
    {
        LaterSibling,
        ChildImageOfTheButton,
        LabelOnTop,
        InactiveButtonOnTop,
        PanelWithoutButton,
        EarlierCanvasOfHigherOrder,
        LaterCanvasOfLowerOrder,
    }

    /// <summary>
    /// The two numbers are clicks on the button beneath and on the added one. Both are 0 for the
    /// panel: it has no button to click, yet it still stops the press from reaching the one below.
    /// </summary>
    [Theory]
    [InlineData(Overlay.LaterSibling, 0, 1)]
    [InlineData(Overlay.ChildImageOfTheButton, 1, 0)]
    [InlineData(Overlay.LabelOnTop, 1, 0)]
    [InlineData(Overlay.InactiveButtonOnTop, 1, 0)]
    [InlineData(Overlay.PanelWithoutButton, 0, 0)]
    [InlineData(Overlay.EarlierCanvasOfHigherOrder, 0, 1)]
    [InlineData(Overlay.LaterCanvasOfLowerOrder, 1, 0)]
    public void The_topmost_widget_that_takes_pointer_events_gets_the_press(Overlay overlay, int underClicks, int overClicks)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        // Made before the button beneath, with order 1 against the 0 of the fixture's own canvas.
        // Its button is added in the switch.
        var early = overlay == Overlay.EarlierCanvasOfHigherOrder ? ui.NewCanvas("early", sortingOrder: 1) : null;
        var under = ui.Button("under", Middle, Size);
        var over = new Counter();
        var underCount = new Counter();
        under.onClick.AddListener(underCount.Add);
        switch (overlay)
        {
            case Overlay.LaterSibling:
                ui.Button("over", Middle, Size).onClick.AddListener(over.Add);
                break;
            case Overlay.ChildImageOfTheButton:
                // Covers the whole button and takes the hit itself, but as it has no button of its
                // own the press goes to the parent.
                ui.Widget("icon", under.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
                break;
            case Overlay.LabelOnTop:
                // Stretches over the whole canvas, yet text does not take pointer events, so the
                // press passes through.
                ui.Widget("label", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<TextLabel>().text = "Go";
                break;
            case Overlay.InactiveButtonOnTop:
                var hidden = ui.Button("hidden", Middle, Size);
                hidden.onClick.AddListener(over.Add);
                hidden.Object.SetActive(false);
                break;
            case Overlay.PanelWithoutButton:
                // Differs from the label case only in the graphic: an image blocks what is behind
                // it.
                ui.Widget("panel", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
                break;
            case Overlay.EarlierCanvasOfHigherOrder:
                ui.Button("over", Middle, Size, early!.Transform).onClick.AddListener(over.Add);
                break;
            case Overlay.LaterCanvasOfLowerOrder:
                // Made last but with order -1, so the sorting order decides and not the order of
                // creation.
                var low = ui.NewCanvas("low", sortingOrder: -1);
                ui.Button("over", Middle, Size, low.Transform).onClick.AddListener(over.Add);
                break;
        }
        // Gives the widgets added above their places before the press is aimed at them.
        w.Step();
        ui.Press(270, 480);
        ui.Release(270, 480);
        Assert.Equal(underClicks, underCount.Count);
        Assert.Equal(overClicks, over.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gives_no_click_and_shows_the_disabled_tint()
    {
        using var w = new TestWorld();
        var (ui, button, counter) = OneButton(w);
        var image = button.GetComponent<Image>()!;
        // A colour other than white makes the product below depend on both the image's colour and
        // the disabled tint.
        image.color = new Color(1, 0.5f, 0.5f, 1);
        button.interactable = false;
        ui.Press(270, 480);
        ui.Release(270, 480);
        // Simulated presses must be refused as well, not only those from the pointer.
        button.SimulatePress();
        button.SimulateRelease();

        Assert.Equal(0, counter.Count);
        Assert.False(button.IsPressedVisual);
        var item = Assert.Single(CanvasDrawList.Build(w.Engine).ToArray());
        Assert.Equal(image.color * button.disabledColor, item.Color);
    }

    [Fact]
    public void The_tint_follows_hover_and_press_and_a_simulated_press_clicks_through_the_same_path()
    {
        using var w = new TestWorld();
        var (ui, button, counter) = OneButton(w);
        var image = button.GetComponent<Image>()!;

        ui.Move(270, 480);
        Assert.Equal(button.highlightedColor, image.TintedColor);
        ui.Press(270, 480);
        Assert.True(button.IsPressedVisual);
        Assert.Equal(button.pressedColor, image.TintedColor);
        // Leaving the button while it is held drops the pressed tint at once, and releasing
        // outside then gives no click.
        ui.Move(10, 10);
        Assert.Equal(button.normalColor, image.TintedColor);
        ui.Release(10, 10);
        Assert.Equal(0, counter.Count);

        button.SimulatePress();
        Assert.True(button.IsPressedVisual);
        // The tint must reach the draw list too, and a simulated press does not click until it is
        // released.
        Assert.Equal(button.pressedColor, CanvasDrawList.Build(w.Engine)[0].Color);
        Assert.Equal(0, counter.Count);
        button.SimulateRelease();
        // The second release has no press to end, so the count stays at 1.
        button.SimulateRelease();
        Assert.Equal(1, counter.Count);
        Assert.Equal(button.normalColor, image.TintedColor);
    }

    [Fact]
    public void A_press_from_a_key_clicks_on_arrival_holds_the_pressed_tint_until_released_and_is_refused_when_hidden_or_disabled()
    {
        using var w = new TestWorld();
        var (_, button, counter) = OneButton(w);
        var image = button.GetComponent<Image>()!;

        Assert.True(button.PressFromKey());
        Assert.Equal(1, counter.Count);
        Assert.True(button.IsPressedVisual && button.IsKeyHeld);
        Assert.Equal(button.pressedColor, image.TintedColor);
        Assert.True(button.PressFromKey()); // a second key on the same button is a second tap
        Assert.Equal(2, counter.Count);
        // One release for each of the two presses. They clear the tint but add no click, since key
        // clicks are counted on arrival.
        button.ReleaseFromKey();
        button.ReleaseFromKey();
        Assert.Equal(2, counter.Count);
        Assert.False(button.IsPressedVisual);
        Assert.Equal(button.normalColor, image.TintedColor);

        button.interactable = false;
        // A refused press returns false and leaves the count at 2, whether the button is disabled
        // or its object inactive.
        Assert.False(button.PressFromKey());
        button.interactable = true;
        button.Object.SetActive(false);
        Assert.False(button.PressFromKey());
        Assert.Equal(2, counter.Count);

        // Hidden while held: it comes back unpressed and a late release does nothing.
        button.Object.SetActive(true);
        // This press is accepted and brings the count to 3, where the late release must leave it.
        button.PressFromKey();
        button.Object.SetActive(false);
        button.Object.SetActive(true);
        Assert.False(button.IsPressedVisual);
        button.ReleaseFromKey();
        Assert.Equal(3, counter.Count);
    }

    /// <summary>A button of another assembly that records the hooks, as a press-aware button would.</summary>
    public sealed class RecordingButton : Button
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Each hook records its name before calling the base, so the list shows the order of
        /// arrival, and the base call keeps the button's own handling at work.
        /// </summary>
        protected override void OnPointerEnter(PointerEventData e) { Calls.Add("enter"); base.OnPointerEnter(e); }
        protected override void OnPointerExit(PointerEventData e) { Calls.Add("exit"); base.OnPointerExit(e); }
        protected override void OnPointerDown(PointerEventData e) { Calls.Add("down"); base.OnPointerDown(e); }
        protected override void OnPointerUp(PointerEventData e) { Calls.Add("up"); base.OnPointerUp(e); }
        protected override void OnPointerClick(PointerEventData e) { Calls.Add("click"); base.OnPointerClick(e); }
    }

    [Fact]
    public void A_subclass_sees_every_pointer_hook_in_order_and_the_base_still_clicks()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        // Built by hand because ui.Button would add a plain Button instead of the recording one.
        var rl = ui.Widget("rec", null, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Middle, Size);
        rl.Object.AddComponent<Image>();
        var button = rl.Object.AddComponent<RecordingButton>();
        var counter = new Counter();
        button.onClick.AddListener(counter.Add);
        w.Step();

        ui.Press(270, 480);
        ui.Release(270, 480);
        ui.Press(270, 480);
        ui.Release(10, 10);

        // The first press and release give enter, down, up, click. The second press has no enter,
        // as the pointer never left. Releasing at (10, 10) moves the pointer off first, so exit
        // comes before up and no click follows.
        Assert.Equal(["enter", "down", "up", "click", "down", "exit", "up"], button.Calls);
        Assert.Equal(1, counter.Count);
        // The hit test returns the graphic that was struck, not the button beside it, and null
        // where nothing lies.
        Assert.Same(button.GetComponent<Image>(), UiRaycast.HitTest(new Vector2(270, 480)));
        Assert.Null(UiRaycast.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void A_button_hidden_while_held_forgets_its_press_and_gives_no_click()
    {
        using var w = new TestWorld();
        var (ui, button, counter) = OneButton(w);
        ui.Press(270, 480);
        // The release below arrives while the button is inactive, so the press has to be dropped
        // by the hiding itself.
        button.Object.SetActive(false);
        ui.Release(270, 480);
        button.Object.SetActive(true);
        w.Step();
        Assert.Equal(0, counter.Count);
        Assert.False(button.IsPressedVisual);
        Assert.Equal(button.normalColor, button.GetComponent<Image>()!.TintedColor);
    }
}
