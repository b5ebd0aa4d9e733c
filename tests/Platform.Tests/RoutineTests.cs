/*
 * Checks how a Behaviour runs routines, which are IEnumerator methods that yield what they wait
 * for. StartRoutine runs a routine up to its first yield, and later steps of the TestWorld resume
 * it when its wait is over. The tests use small routines that write to a list, so the number and
 * order of entries show how far each one came. They also cover what ends a routine early and the
 * delayed call of a method by its name.
 */
using System.Collections;

namespace Tunara.Platform.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Logs a line per step with the frame it ran in, then one at the end, so a routine that
    /// finishes leaves count + 1 lines. The same wait object is yielded each time. As an iterator,
    /// nothing in it runs until the routine is started.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_zero_wait_resumes_in_the_next_frame()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        w.Step();
        var log = new List<string>();
        // The world has made one step, so the first entry carries frame 1. A wait of zero seconds
        // still gives up the rest of the frame.
        host.StartRoutine(Steps(log, Wait.Seconds(0)));
        Assert.Equal(["step0@1"], log);
        w.Step();
        Assert.Equal(["step0@1", "step1@2"], log);
        w.Step();
        Assert.Equal(["step0@1", "step1@2", "end@3"], log);
    }

    [Theory]
    [InlineData(false, 0.25f, 4)] // 0.25 s of scaled time at 1/16 s per frame
    [InlineData(true, 0.25f, 4)]
    public void Waits_end_after_their_time(bool real, float seconds, int frames)
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), 1));
        // Four steps of 1/16 s make exactly 0.25 s. After three the routine must still wait, and
        // the fourth must end it without a frame of delay.
        w.Step(frames - 1, 1f / 16);
        Assert.Single(log);
        w.Step(1, 1f / 16);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_real_waits_go_on()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        var scaled = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Steps(scaled, Wait.Seconds(0.5f), 1));
        host.StartRoutine(Steps(real, Wait.RealSeconds(0.5f), 1));
        Time.Scale = 0;
        // One real second passes with no scaled time, so the real wait of 0.5 s ends and the
        // scaled one has used up none of its own.
        w.Run(1f);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Time.Scale = 1;
        w.Run(0.5f);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void Deactivating_or_destroying_the_host_drops_its_routines_and_a_start_on_an_inactive_object_is_refused()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, null, 5));
        host.Object.SetActive(false);
        // Activating the object again does not bring the dropped routine back: the log keeps the
        // single entry from the start call.
        host.Object.SetActive(true);
        w.Step(3);
        Assert.Single(log);
        Assert.True(r.IsDone);

        host.Object.SetActive(false);
        // A refused start still returns a handle, already done, so callers need no null check. The
        // refusal shows as an error line.
        var refused = host.StartRoutine(Steps(log, null));
        Assert.True(refused.IsDone);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("inactive"));

        host.Object.SetActive(true);
        var second = host.StartRoutine(Steps(log, null, 5));
        SceneObject.Destroy(host.Object);
        w.Step(2);
        Assert.True(second.IsDone);
    }

    private sealed class CountDown(int polls) : PolledWait
    {
        public int Asked;
        /// <summary>
        /// Asking has a side effect: each read counts. With polls = 3 the answers are true, true
        /// and false, so the wait ends on the third read.
        /// </summary>
        public override bool KeepWaiting => ++Asked < polls;
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("outer-begin");
        // Yielding another IEnumerator runs it as part of this routine, which goes on once the
        // inner one has ended.
        yield return Inner(log);
        log.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-begin");
        yield return null;
        log.Add("inner-end");
    }

    [Fact]
    public void Polled_waits_are_asked_once_per_frame_and_nested_routines_run_inside_their_parent()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        var wait = new CountDown(3);
        var log = new List<string>();
        host.StartRoutine(Steps(log, wait, 1));
        // Two steps give two reads, which shows that the start call itself does not ask.
        w.Step(2);
        Assert.Equal(2, wait.Asked);
        Assert.Single(log);
        w.Step();
        Assert.Equal(3, wait.Asked);
        Assert.Equal(2, log.Count);

        var nested = new List<string>();
        var handle = host.StartRoutine(Nested(nested));
        // The inner routine begins within the start call too. When it ends, the outer one finishes
        // in that same frame, with no frame lost between them.
        Assert.Equal(["outer-begin", "inner-begin"], nested);
        w.Step();
        Assert.Equal(["outer-begin", "inner-begin", "inner-end", "outer-end"], nested);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step_and_stop_all_ends_every_routine_of_the_host()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Host>();
        var a = new List<string>();
        var b = new List<string>();
        var ra = host.StartRoutine(Steps(a, null, 3));
        host.StartRoutine(Steps(b, null, 3));
        host.StopRoutine(ra);
        // Both routines logged step0 when they started. This step adds step1 to b, while a was
        // stopped before it could go on.
        w.Step();
        Assert.Single(a);
        Assert.Equal(2, b.Count);
        host.StopAllRoutines();
        w.Step();
        Assert.Equal(2, b.Count);
    }

    private sealed class Caller : Behaviour
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void A_delayed_call_by_name_runs_after_its_scaled_delay_and_an_unknown_name_is_an_error_line()
    {
        using var w = new TestWorld();
        var c = new SceneObject().AddComponent<Caller>();
        c.CallLater(nameof(Caller.Ping), 0.5f);
        // The unknown name does not throw here; it is reported as an error in the log and leaves
        // the other call untouched.
        c.CallLater("Nope", 0f);
        w.Run(0.25f);
        Assert.Equal(0, c.Calls);
        w.Run(0.25f);
        Assert.Equal(1, c.Calls);
        Assert.Contains(w.Log.Of(LogLevel.Error), m => m.Contains("Nope"));
    }
}
