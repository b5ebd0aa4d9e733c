namespace Tunara.Platform.Tests;

/// <summary>The input layer stack: which layer a press goes to, what it hides from those below, and for how long.</summary>
public class InputLayerTests
{
    /// <summary>A layer that notes every press it is offered and takes those <paramref name="takes"/> answers.</summary>
    private sealed class Probe(string name, int order, Func<InputPress, bool> takes, List<string> offers)
    {
        public readonly InputLayer Layer = new(name, order, p =>
        {
            offers.Add($"{name}:{p.Binding}");
            return takes(p);
        });
    }

    private static void Tap(TestWorld w, params Key[] keys)
    {
        foreach (var k in keys)
        {
            w.Engine.Input.Enqueue(InputEvent.KeyPress(k));
            w.Engine.Input.Enqueue(InputEvent.KeyRelease(k));
        }
    }

    [Fact]
    public void The_topmost_layer_that_takes_a_press_consumes_it_for_that_frame_and_the_next_press_goes_through()
    {
        using var w = new TestWorld();
        var offers = new List<string>();
        var stack = w.Engine.Input.Layers;
        var lanes = new Probe("lanes", 0, p => p.Key != Key.Enter, offers);
        var overlay = new Probe("overlay", 100, p => p.Is(InputActions.Back), offers);
        stack.Add(lanes.Layer);
        stack.Add(overlay.Layer);
        List<InputBinding> taken = [];
        bool pausedBelow = false, backBelow = true, leftBelow = true, primaryBelow = false, escapeKeyBelow = true;
        bool consumed = false, rawPause = false, overlayTook = false, overlayTookLeft = true;
        new SceneObject("Reader").AddComponent<FrameReader>().Read = () =>
        {
            pausedBelow = Input.ActionPressed(InputActions.Pause);
            backBelow = Input.ActionPressed(InputActions.Back);
            leftBelow = Input.ActionPressed(InputActions.LaneLeft);
            primaryBelow = Input.ActionPressed(InputActions.Primary);
            escapeKeyBelow = Input.WasPressed(Key.Escape);
            consumed = stack.Consumed(Key.Escape) && !stack.Consumed(Key.Enter);
            // The raw table still says what went down (the window's own keys are answered from it).
            rawPause = w.Engine.Input.Actions.Pressed(InputActions.Pause);
            overlayTook = overlay.Layer.Took(InputActions.Back) && overlay.Layer.Took(InputActions.Pause) && overlay.Layer.Took(Key.Escape);
            overlayTookLeft = overlay.Layer.Took(InputActions.LaneLeft);
            taken = [.. lanes.Layer.Taken];
        };
        w.Step();

        // Escape (Back and Pause at once) is the overlay's, whole: the lanes are not offered it and no
        // behaviour reading the rest sees either action. Left goes past the overlay to the lanes; Enter,
        // which nobody takes, is left to the readers.
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        Tap(w, Key.Left, Key.Enter);
        w.Step();
        Assert.Equal(["overlay:key:Escape", "overlay:key:Left", "lanes:key:Left", "overlay:key:Enter", "lanes:key:Enter"], offers);
        Assert.True(overlayTook && !overlayTookLeft);
        Assert.Equal([InputBinding.Of(Key.Left)], taken);
        Assert.False(pausedBelow || backBelow || leftBelow || escapeKeyBelow);
        Assert.True(primaryBelow && consumed && rawPause);
        // A held key is not consumed, only its press.
        Assert.True(Input.ActionHeld(InputActions.Pause) && Input.IsHeld(Key.Escape));

        // Next frame: what was taken is gone, and a held key is no new press.
        offers.Clear();
        w.Step();
        Assert.Empty(offers);
        Assert.False(overlayTook);
        Assert.Empty(taken);
        Assert.False(overlay.Layer.Took(InputActions.Back), "what a layer took outlived its frame");

        // With the overlay gone, the next Escape goes through to the lanes.
        overlay.Layer.Remove();
        Assert.False(overlay.Layer.IsAdded);
        w.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        Tap(w, Key.Escape);
        w.Step();
        Assert.Equal(["lanes:key:Escape"], offers);
        Assert.Equal([InputBinding.Of(Key.Escape)], taken);
        Assert.False(pausedBelow);
    }

    [Fact]
    public void Layers_sit_by_order_then_the_one_added_last_on_top()
    {
        using var w = new TestWorld();
        var offers = new List<string>();
        var stack = w.Engine.Input.Layers;
        var probes = new[] { ("a", 0), ("b", 10), ("c", 0), ("d", 10) }.Select(x => new Probe(x.Item1, x.Item2, _ => false, offers)).ToArray();
        foreach (var p in probes)
            stack.Add(p.Layer);
        Tap(w, Key.Q);
        w.Step();
        Assert.Equal(["d:key:Q", "b:key:Q", "c:key:Q", "a:key:Q"], offers);

        // Taken out and added again, a layer is the newest of its order; adding one that is in changes nothing.
        probes[1].Layer.Remove();
        stack.Add(probes[1].Layer);
        stack.Add(probes[0].Layer);
        offers.Clear();
        Tap(w, Key.Q);
        w.Step();
        Assert.Equal(["b:key:Q", "d:key:Q", "c:key:Q", "a:key:Q"], offers);
        Assert.Equal(["b", "d", "c", "a"], stack.TopDown.Select(l => l.Name));
        Assert.Same(probes[1].Layer, stack.Top);

        // A layer belongs to one engine's stack.
        using var other = new TestWorld();
        Assert.Throws<InvalidOperationException>(() => other.Engine.Input.Layers.Add(probes[0].Layer));
        w.Engine.MakeCurrent();
    }

    [Fact]
    public void A_layer_removed_while_the_presses_are_offered_gets_none_after_and_one_added_gets_the_next()
    {
        using var w = new TestWorld();
        var offers = new List<string>();
        var stack = w.Engine.Input.Layers;
        var bottom = new Probe("bottom", 0, _ => true, offers);
        var middle = new Probe("middle", 50, _ => true, offers);
        var late = new Probe("late", 50, p => p.Key == Key.Enter, offers);
        InputLayer? top = null;
        // The top layer closes on Escape and opens another in its place.
        top = new InputLayer("top", 100, p =>
        {
            offers.Add($"top:{p.Binding}");
            if (p.Key != Key.Escape)
                return false;
            top!.Remove();
            stack.Add(late.Layer);
            return true;
        });
        // Above it, one that closes the middle layer on Left without taking Left.
        var watcher = new Probe("watcher", 200, p =>
        {
            if (p.Key == Key.Left)
                middle.Layer.Remove();
            return false;
        }, offers);
        stack.Add(bottom.Layer);
        stack.Add(middle.Layer);
        stack.Add(top);
        stack.Add(watcher.Layer);
        bool topTook = false;
        List<InputBinding> bottomTook = [], middleTook = [];
        new SceneObject("Reader").AddComponent<FrameReader>().Read = () =>
        {
            topTook = top.Took(Key.Escape);
            bottomTook = [.. bottom.Layer.Taken];
            middleTook = [.. middle.Layer.Taken];
        };

        Tap(w, Key.Escape, Key.Left, Key.Enter);
        w.Step();
        // The closing press was consumed by the close; the next press goes to the stack as it is then, and
        // skips the layer closed while it was on its way down.
        Assert.Equal(["watcher:key:Escape", "top:key:Escape", "watcher:key:Left", "late:key:Left", "bottom:key:Left", "watcher:key:Enter", "late:key:Enter"], offers);
        Assert.True(topTook, "a layer that removed itself still says what it took in its frame");
        Assert.Equal([InputBinding.Of(Key.Left)], bottomTook);
        Assert.Empty(middleTook);
        Assert.Equal(["watcher", "late", "bottom"], stack.TopDown.Select(l => l.Name));
    }

    [Fact]
    public void A_layer_that_fails_is_logged_once_and_its_press_goes_on_down()
    {
        using var w = new TestWorld();
        var offers = new List<string>();
        var stack = w.Engine.Input.Layers;
        var bottom = new Probe("bottom", 0, _ => true, offers);
        stack.Add(bottom.Layer);
        stack.Add(new InputLayer("broken", 10, _ => throw new InvalidOperationException("no")));
        for (int i = 0; i < 3; i++)
        {
            Tap(w, Key.Space);
            w.Step();
        }
        Assert.Equal(3, offers.Count);
        Assert.Single(w.Log.Of(LogLevel.Error), m => m.Contains("input layer broken failed on key:Space"));
    }

    [Fact]
    public void While_a_service_captures_the_input_no_layer_is_offered_a_press()
    {
        using var w = new TestWorld();
        var offers = new List<string>();
        w.Engine.Input.Layers.Add(new Probe("menu", 0, _ => true, offers).Layer);
        var ad = new CapturingService();
        w.Engine.AddService(ad);
        bool fullscreen = false;
        w.Engine.AddService(new FrameHook(() => fullscreen = w.Engine.Input.Actions.Pressed(InputActions.Fullscreen)));
        Tap(w, Key.Escape, Key.F11);
        w.Step();
        Assert.Empty(offers);
        // The window's own keys still answer from the table while the ad holds the rest.
        Assert.True(fullscreen);
        ad.CapturesInput = false;
        Tap(w, Key.Escape);
        w.Step();
        Assert.Equal(["menu:key:Escape"], offers);
    }

    private sealed class CapturingService : IEngineService
    {
        public bool CapturesInput { get; set; } = true;
    }
}

/// <summary>Reads what the frame left to the behaviours, in its frame pass.</summary>
public sealed class FrameReader : Behaviour
{
    public Action? Read;

    protected override void OnFrame() => Read?.Invoke();
}
