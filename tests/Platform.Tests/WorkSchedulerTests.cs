/*
 * Pins down when and where background work runs under the two kinds of scheduler. A test world's
 * engine has a stepped one, which queues work and runs it on the engine thread at a fixed point of
 * each frame, or earlier if someone asks for the result. The thread pool needs no engine and
 * starts work by itself. Starter records frames, routine steps and work in one shared log, so
 * their order can be compared as a single list.
 */
using System.Collections;

namespace Tunara.Platform.Tests;

public class WorkSchedulerTests
{
    private sealed class Starter : Behaviour
    {
        public List<string> Log = [];

        protected override void OnFrame() => Log.Add($"frame@{Time.FrameCount}");

        public IEnumerator StartWorkTwice()
        {
            for (int i = 0; i < 2; i++)
            {
                Log.Add($"routine@{Time.FrameCount}");
                // Both pieces of work run only after the loop variable has moved on to 1, so each
                // captures its own copy; otherwise both would log as work1.
                int n = i;
                Engine.Current.Work.Run(() => Log.Add($"work{n}@{Time.FrameCount}"));
                yield return null;
            }
        }
    }

    [Fact]
    public void Stepped_work_runs_on_the_engine_thread_at_the_work_step_of_the_frame_in_order_with_what_it_starts()
    {
        using var w = new TestWorld();
        Assert.True(w.Engine.Work.IsStepped);
        var order = new List<string>();
        int engineThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var first = w.Engine.Work.Run(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            order.Add("first");
            // Work started by work joins the end of the queue, behind "second", yet still runs in
            // the same frame.
            w.Engine.Work.Run(() => order.Add("started by first"));
            return 7;
        });
        w.Engine.Work.Run(() => order.Add("second"));
        // Started between frames: nothing runs until the next frame's work step.
        Assert.False(first.IsDone);
        Assert.Empty(order);
        w.Step();
        Assert.True(first.IsDone);
        Assert.Equal(7, first.Result);
        Assert.Equal(["first", "second", "started by first"], order);
        Assert.Equal(engineThread, ranOn);
    }

    [Fact]
    public void Stepped_work_runs_after_the_frame_pass_and_the_routines_of_the_frame_that_started_it()
    {
        using var w = new TestWorld();
        var host = new SceneObject().AddComponent<Starter>();
        w.Step();
        host.Log.Clear();
        // The routine's first step runs between frames, its second in frame 2's routine pass.
        host.StartRoutine(host.StartWorkTwice());
        w.Step(2);
        // Frame 2 runs OnFrame, then the routine, then the queued work, so work started at frame 1
        // and at frame 2 both finish there. In frame 3 the routine's loop ends without logging.
        Assert.Equal(["routine@1", "frame@2", "routine@2", "work0@2", "work1@2", "frame@3"], host.Log);
    }

    [Fact]
    public void Joining_stepped_work_runs_it_on_the_caller_once_and_a_fault_comes_back_as_it_was_thrown()
    {
        using var w = new TestWorld();
        int runs = 0;
        var work = w.Engine.Work.Run(() => ++runs);
        // Asking for the result before any step runs the work here and now; the step afterwards
        // must not run it again.
        Assert.Equal(1, work.Result);
        w.Step();
        Assert.Equal(1, runs);
        Assert.Equal(1, work.Result);

        // The explicit Func<int> gives the work a result to ask for, which a lambda that only
        // throws could not tell the compiler.
        var faulty = w.Engine.Work.Run(new Func<int>(() => throw new IOException("unreadable")));
        // The fault does not escape from the step; it is kept and thrown when the result is read,
        // as the IOException itself and not wrapped in another exception.
        w.Step();
        Assert.True(faulty.IsDone);
        Assert.Equal("unreadable", Assert.Throws<IOException>(() => faulty.Result).Message);
    }

    [Fact]
    public void The_thread_pool_runs_work_on_another_thread_without_a_frame_and_its_result_waits_for_it()
    {
        var pool = WorkScheduler.ThreadPool;
        Assert.False(pool.IsStepped);
        int caller = Environment.CurrentManagedThreadId;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var work = pool.Run(() =>
        {
            started.Set();
            // Holding the work here makes the IsDone check below certain instead of a race. Were
            // it run inside Run, the caller would wait forever.
            release.Wait();
            return Environment.CurrentManagedThreadId;
        });
        // No engine steps: the work begins by itself, elsewhere, and holds its result back until released.
        started.Wait();
        Assert.False(work.IsDone);
        release.Set();
        // Reading the result blocks until the released work has returned its thread's id.
        Assert.NotEqual(caller, work.Result);
        Assert.True(work.IsDone);
        var faulty = pool.Run(new Func<int>(() => throw new IOException("unreadable")));
        Assert.Equal("unreadable", Assert.Throws<IOException>(() => faulty.Result).Message);
    }
}
