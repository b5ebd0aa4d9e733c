/*
 * Steps a test world with small services and checks the order of their calls and what happens when
 * one throws. Each test adds services, queues input events, calls Step and then reads a shared
 * list or counters. Services tick in the order they were added, so that order is part of each
 * expectation.
 */
namespace Tunara.Platform.Tests;

/// <summary>The frame loop's services: ticked in order each input step, the first capturing one takes the frame's events.</summary>
public class EngineServiceTests
{
    /// <summary>
    /// Both instances write into one list, which makes the order between them visible. Each tick
    /// also notes whether the game still sees the key press.
    /// </summary>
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
        // Adds a service in the middle of the tick pass. In the first step the list holds two
        // entries at this point, so "late" is added and ticks in the same step. In the second step
        // the extra "took" entry makes it three, so no further one is added.
        w.Engine.AddService(new FrameHook(() =>
        {
            if (log.Count == 2)
                w.Engine.AddService(new FrameHook(() => log.Add("late")));
        }));
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Step();
        Assert.Equal(["first tick, space pressed True", "second tick, space pressed True", "late"], log);

        log.Clear();
        // Both want the input, but only the first is handed the two events. The press among them
        // never reaches the game, so both ticks report False.
        second.Capture = first.Capture = true;
        w.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Space));
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Step();
        Assert.Equal(["first took 2", "first tick, space pressed False", "second tick, space pressed False", "late"], log);
        // A service made on first use is made once and joins the others.
        var made = w.Engine.Service(static _ => new Faulty("none"));
        Assert.Same(made, w.Engine.Service(static _ => new Faulty("none")));
        Assert.Contains(made, w.Engine.Services);
    }

    /// <summary>
    /// The word chooses the member that throws. "dispatch" also makes CapturesInput true, since
    /// Dispatch is not reached otherwise, and a word such as "none" gives a service that ticks
    /// quietly.
    /// </summary>
    private sealed class Faulty(string where) : IEngineService
    {
        public int Ticks;
        public bool CapturesInput => where == "capture" ? throw new InvalidOperationException("capture broke") : where == "dispatch";
        public void Dispatch(IReadOnlyList<InputEvent> events) => throw new InvalidOperationException("dispatch broke");
        public void Tick()
        {
            // Counted before the throw, so failed ticks are included.
            Ticks++;
            if (where == "tick")
                throw new InvalidOperationException("tick broke");
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData("tick")]
    [InlineData("dispatch")]
    [InlineData("capture")]
    public void A_service_that_throws_is_reported_once_and_the_frame_goes_on(string where)
    {
        using var w = new TestWorld();
        var faulty = new Faulty(where);
        w.Engine.AddService(faulty);
        int after = 0;
        w.Engine.AddService(new FrameHook(() => after++));
        var counter = new SceneObject("counter").AddComponent<Counter>();
        for (int i = 0; i < 10; i++)
        {
            // A fresh event in every step gives the capturing case something to dispatch each
            // time.
            w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
            w.Step();
        }
        Assert.Equal((10, 10), (after, counter.Frames));
        // The service is still ticked in all ten steps, whichever member fails; it is not dropped
        // after its first error, although just one error is logged.
        Assert.Equal(10, faulty.Ticks);
        var line = Assert.Single(w.Log.Of(LogLevel.Error));
        Assert.Contains($"{where} broke", line);
        Assert.Contains(nameof(Faulty), line);
    }
}
