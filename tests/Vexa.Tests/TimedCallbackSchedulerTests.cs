/*
 * Checks a component that deactivates or destroys its own object a set time after being enabled.
 * Make prepares an inactive object, a test activates it to start the timer, and UtilWorld steps
 * the frames. The frame counts fit a step of 1/64 second, so 0.25 seconds runs out on frame 16.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(UtilWorld.Collection)]
public class TimedCallbackSchedulerTests
{
    private static Scheduler Make(float time, Scheduler.Event ev)
    {
        var obj = new SceneObject("effect");
        // Deactivated before the component is added, so enabling, which starts the timer, comes
        // only after the time and event are set.
        obj.SetActive(false);
        var s = obj.AddComponent<Scheduler>();
        s.scheduler = new Scheduler.Data { time = time, Event = ev };
        return s;
    }

    [Theory]
    [InlineData(Scheduler.Event.Deactive, 0.25f, 16)]
    [InlineData(Scheduler.Event.Destroy, 0.25f, 16)]
    [InlineData(Scheduler.Event.Deactive, 0f, 1)]
    [InlineData(Scheduler.Event.Destroy, 0f, 1)]
    public void The_event_happens_once_the_real_time_is_up_and_never_during_the_enabling(Scheduler.Event ev, float time, int frames)
    {
        using var w = new UtilWorld();
        var s = Make(time, ev);
        // With scaled time stopped, the event can only come from real time.
        Time.Scale = 0;
        s.Object.SetActive(true);
        // For a time of 0 this steps no frames, so the next check shows that enabling alone did
        // not fire the event.
        w.Step(frames - 1);
        Assert.True(s.Object.ActiveSelf && s.IsAlive());
        w.Step();
        if (ev == Scheduler.Event.Destroy)
            Assert.False(s.Object.IsAlive());
        else
            Assert.False(s.Object.ActiveSelf);
    }

    [Fact]
    public void Each_enabling_restarts_the_timer_and_an_outside_deactivation_drops_it()
    {
        using var w = new UtilWorld();
        var s = Make(0.25f, Scheduler.Event.Deactive);
        s.Object.SetActive(true);
        w.Step(10);
        s.Object.SetActive(false);
        w.Step(10);
        s.Object.SetActive(true);
        // Had the first 10 frames counted, 6 more would have been enough. Still being active after
        // 15 proves a full restart, and the 16th frame hides it.
        w.Step(15);
        Assert.True(s.Object.ActiveSelf);
        w.Step();
        Assert.False(s.Object.ActiveSelf);

        // Shown again, it hides itself again.
        s.Object.SetActive(true);
        w.Step(16);
        Assert.False(s.Object.ActiveSelf);
        Assert.True(s.IsAlive());
    }

    [Fact]
    public void An_unknown_event_does_nothing()
    {
        using var w = new UtilWorld();
        // The zero delay runs out in the first frame, so three frames are enough to show that a
        // value outside the handled events has no effect and logs nothing.
        var s = Make(0, (Scheduler.Event)7);
        s.Object.SetActive(true);
        w.Step(3);
        Assert.True(s.Object.ActiveSelf && s.IsAlive());
        Assert.Empty(w.Log.Messages);
    }
}
