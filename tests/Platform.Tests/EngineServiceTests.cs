/*
 * Registers services with an engine and checks when they are ticked and who receives the input
 * events of a step. The services write to one shared list, so the order of its entries is the
 * order of the calls.
 */
namespace Tunara.Platform.Tests;

/// <summary>The frame loop's services: ticked in order each input step, the first capturing one takes the frame's events.</summary>
public class EngineServiceTests
{
    private sealed class Service(string name, List<string> log) : IEngineService
    {
        public bool Capture;
        public bool CapturesInput => Capture;
        public void Dispatch(IReadOnlyList<InputEvent> events) => log.Add($"{name} took {events.Count}");
        public void Tick() => log.Add($"{name} tick, space pressed {Input.WasPressed(Key.Space)}");
    }

    [Fact]
    public void Services_tick_in_order_after_input_and_the_first_that_captures_takes_the_events_from_the_game()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var first = new Service("first", log);
        var second = new Service("second", log);
        w.Engine.AddService(first);
        w.Engine.AddService(second);
        w.Engine.AddService(new FrameHook(() =>
        {
            // Two entries are present just after both ticks of the first step, so the late hook is
            // added in the middle of the pass and still runs in it. In the second step the count
            // is already 3 here, so no further hook is added.
            if (log.Count == 2)
                w.Engine.AddService(new FrameHook(() => log.Add("late")));
        }));
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Step();
        Assert.Equal(["first tick, space pressed True", "second tick, space pressed True", "late"], log);

        log.Clear();
        second.Capture = first.Capture = true;
        w.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Space));
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Step();
        // Both services capture, but the first takes both events in one call; the press does not
        // reach the game's input, hence False.
        Assert.Equal(["first took 2", "first tick, space pressed False", "second tick, space pressed False", "late"], log);
        Assert.Same(w.Engine.Ads, w.Engine.Ads);
        Assert.Contains(w.Engine.Ads, w.Engine.Services);
    }
}
