/*
 * Checks delayed callbacks that run as coroutines on a host behaviour, in real or scaled time, and
 * the queued form that first waits for a predicate to return false. The tests start a routine,
 * step frames through UtilWorld and count calls after chosen frames. The counts fit 1/64 second a
 * frame, so 0.25 seconds takes 16 frames. A routine depends on its host: deactivating or
 * destroying the host's object ends it.
 */
using System.Collections;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(UtilWorld.Collection)]
public class TimedCallbackTests
{
    public enum Kind { Real, Normal, Scaled }

    /// <summary>
    /// Maps a Kind to its schedule method so that one theory can cover all three. The Delegate used
    /// here is the one with the Schedule methods, not System.Delegate.
    /// </summary>
    private static void Start(Kind kind, Behaviour host, float time, Action? callback)
    {
        switch (kind)
        {
            case Kind.Real: Delegate.Schedule(host, time, callback); break;
            case Kind.Normal: Delegate.ScheduleNormal(host, time, callback); break;
            case Kind.Scaled: Delegate.ScheduleScaled(host, time, callback); break;
        }
    }

    /// <summary>
    /// Zero and negative delays still wait for one frame, so a caller can rely on the callback not
    /// running before the schedule call returns.
    /// </summary>
    [Theory]
    [InlineData(Kind.Real, 0.5f, 32)]
    [InlineData(Kind.Normal, 0.5f, 32)]
    [InlineData(Kind.Scaled, 0.25f, 16)]
    [InlineData(Kind.Real, 0f, 1)]
    [InlineData(Kind.Normal, -3f, 1)]
    [InlineData(Kind.Scaled, 0f, 1)]
    public void A_delay_calls_back_in_the_first_frame_it_has_run_out_and_never_inside_the_call(Kind kind, float time, int frames)
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        int calls = 0;
        Start(kind, host, time, () => calls++);
        Assert.Equal(0, calls);
        w.Step(frames - 1);
        Assert.Equal(0, calls);
        w.Step();
        Assert.Equal(1, calls);
        // Runs well past the delay to show that the callback fires once and does not repeat.
        w.Step(40);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(Kind.Real, true)]
    [InlineData(Kind.Normal, false)]
    [InlineData(Kind.Scaled, false)]
    public void At_time_scale_zero_only_the_real_time_delay_runs_out(Kind kind, bool firesWhileStopped)
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        Time.Scale = 0;
        bool fired = false;
        Start(kind, host, 0.25f, () => fired = true);
        // 64 frames is four times what the delay needs, so a scaled timer that crept forward while
        // stopped would show up.
        w.Step(64);
        Assert.Equal(firesWhileStopped, fired);
        Time.Scale = 1;
        // The scaled kinds need their full 16 frames from here. The real-time one has already
        // fired.
        w.Step(16);
        Assert.True(fired);
    }

    [Fact]
    public void An_empty_callback_is_skipped_and_a_missing_behaviour_fails_the_call()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        Delegate.Schedule(host, 0, null);
        Delegate.QueueSchedule(host, 0, null, null, () => false);
        w.Step(3);
        Assert.Empty(w.Log.Messages);
        // A null host throws straight to the caller, unlike a null callback, which is passed over
        // without a log entry.
        Assert.Throws<NullReferenceException>(() => Delegate.Schedule(null!, 1, () => { }));
        Assert.Throws<NullReferenceException>(() => Corountine.Invoke(Idle(), null!));
    }

    [Fact]
    public void QueueSchedule_with_a_clear_predicate_queues_inside_the_call_and_calls_back_after_scaled_time()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        var order = new List<string>();
        Delegate.QueueSchedule(host, 0.25f, () => order.Add("callback"), () => order.Add("queue"), () => { order.Add("ask"); return false; });
        // The first question is asked inside the call, and a false answer runs the queue action
        // there too. Only the final callback waits.
        Assert.Equal(["ask", "queue"], order);

        Time.Scale = 0;
        w.Step(64);
        Assert.Equal(2, order.Count);
        Time.Scale = 1;
        // The 64 stopped frames added nothing, so 15 frames fall one short of 0.25 seconds and the
        // next step completes it.
        w.Step(15);
        Assert.Equal(2, order.Count);
        w.Step();
        Assert.Equal(["ask", "queue", "callback"], order);
    }

    [Fact]
    public void QueueSchedule_asks_once_a_frame_until_the_predicate_clears()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        int asked = 0, queued = 0, called = 0;
        bool busy = true;
        Delegate.QueueSchedule(host, 0, () => called++, () => queued++, () => { asked++; return busy; });
        w.Step(10);
        // One question inside the call plus one for each of 10 frames makes 11.
        Assert.Equal((11, 0, 0), (asked, queued, called));

        busy = false;
        w.Step();
        // The frame that gets a false answer runs the queue action, but even a zero delay puts the
        // callback off to the following frame.
        Assert.Equal((12, 1, 0), (asked, queued, called));
        w.Step();
        Assert.Equal((12, 1, 1), (asked, queued, called));
    }

    [Fact]
    public void QueueSchedule_that_never_clears_stops_asking_when_its_host_goes()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        int asked = 0;
        bool after = false;
        Delegate.QueueSchedule(host, 0, () => after = true, () => after = true, () => { asked++; return true; });
        w.Step(5);
        SceneObject.Destroy(host.Object);
        w.Step(5);
        // One question in the call and five in the frames before the destruction. The five later
        // frames add none.
        Assert.Equal(6, asked);
        Assert.False(after);
    }

    [Fact]
    public void A_missing_predicate_fails_the_routine_at_its_first_step()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        bool after = false;
        Delegate.QueueSchedule(host, 0, () => after = true, () => after = true, null!);
        w.Step(3);
        Assert.False(after);
        // The call itself returns normally, and the exception ends up in the log as an error, with
        // neither action run.
        Assert.Contains(w.Log.Of(LogLevel.Error), m => m.Contains(nameof(NullReferenceException)));
    }

    [Fact]
    public void A_pending_callback_is_dropped_when_its_host_object_is_deactivated_or_destroyed()
    {
        using var w = new UtilWorld();
        var hidden = w.MakeHost("hidden");
        var destroyed = w.MakeHost("destroyed");
        int calls = 0;
        Delegate.Schedule(hidden, 0.25f, () => calls++);
        Delegate.ScheduleNormal(destroyed, 0.25f, () => calls++);
        // Half of the 16 frames the delays need, so both callbacks are still pending when their
        // hosts go.
        w.Step(8);
        hidden.Object.SetActive(false);
        SceneObject.Destroy(destroyed.Object);
        w.Step(8);
        // Reactivating the host does not revive the routine, and 32 further frames would expose
        // one that had resumed or restarted.
        hidden.Object.SetActive(true);
        w.Step(32);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Invoke_runs_the_first_step_at_once_and_hands_back_a_handle_that_stops_it()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        int steps = 0;
        var routine = Corountine.Invoke(Count(() => steps++), host);
        Assert.Equal(1, steps);
        w.Step(2);
        // One step ran inside Invoke and one in each of the two frames.
        Assert.Equal(3, steps);
        routine.Stop();
        w.Step(2);
        Assert.Equal(3, steps);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Endless on purpose: only stopping the routine ends it, so a count that stays at 3 is down to
    /// Stop.
    /// </summary>
    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    /// <summary>
    /// Gives Invoke a valid routine, so the null host is the only thing that can make it throw.
    /// </summary>
    private static IEnumerator Idle()
    {
        yield return null;
    }
}
