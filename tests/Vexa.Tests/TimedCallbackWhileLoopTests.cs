/*
 * Checks how a routine waits on a WhileLoop, which measures elapsed time against its duration and
 * hands the fraction to a callback. Each test starts WaitOn on a host and moves time by hand with
 * Step, one frame being 1/64 s. A poll reports first and adds the frame's time afterwards, so the
 * expected lists begin at 0 and trail the clock by one frame.
 */
using System.Collections;
using Tunara.Platform;
using Vexa.YieldInstruction;

namespace Vexa.Tests;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with its other classes,
/// which matters because Time is static.
/// </summary>
[Collection(UtilWorld.Collection)]
public class TimedCallbackWhileLoopTests
{
    private static IEnumerator WaitOn(WhileLoop loop, Action done)
    {
        yield return loop;
        done();
    }

    [Fact]
    public void Progress_starts_at_zero_stays_below_one_and_releases_the_routine_on_reaching_it()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        var seen = new List<float>();
        bool done = false;
        var loop = new WhileLoop(0.25f, seen.Add);
        host.StartRoutine(WaitOn(loop, () => done = true));
        Assert.Empty(seen);

        // 0.25 s is 16 frames: the 16th poll reports 15/16, then reaches 1 and releases without
        // reporting it.
        w.Step(15);
        Assert.False(done);
        w.Step();
        Assert.True(done);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i / 16f), seen);

        // The same object a second time reports its final progress once and lets go at once.
        done = false;
        host.StartRoutine(WaitOn(loop, () => done = true));
        w.Step();
        Assert.True(done);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(17, seen.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(0.0001f)]
    [InlineData(0.001f)]
    public void Durations_below_a_millisecond_count_as_one(float duration)
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        var seen = new List<float>();
        var loop = new WhileLoop(duration, seen.Add);
        host.StartRoutine(WaitOn(loop, () => { }));
        w.Step();
        host.StartRoutine(WaitOn(loop, () => { }));
        w.Step();
        // The second wait reveals the elapsed value: (1/64) / 0.001 = 15.625, so progress is not
        // capped at 1.
        Assert.Equal([0f, UtilWorld.Frame / 0.001f], seen);
    }

    [Fact]
    public void At_time_scale_zero_the_action_hears_the_same_progress_every_frame()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        var seen = new List<float>();
        host.StartRoutine(WaitOn(new WhileLoop(1f, seen.Add), () => { }));
        w.Step(4);
        Time.Scale = 0;
        w.Step(3);
        // The fourth frame reports 3/64 before adding its own time, so 4/64 is first heard at
        // scale zero.
        Assert.Equal([0f, 1 / 64f, 2 / 64f, 3 / 64f, 4 / 64f, 4 / 64f, 4 / 64f], seen);
    }

    [Fact]
    public void A_changed_duration_takes_effect_at_the_next_poll()
    {
        using var w = new UtilWorld();
        var host = w.MakeHost();
        bool done = false;
        var loop = new WhileLoop(100f, null);
        host.StartRoutine(WaitOn(loop, () => done = true));
        w.Step(2);
        // Two frames, 2/64 s, have already passed, which is beyond the new 1/64 s.
        loop.duration = UtilWorld.Frame;
        w.Step();
        Assert.True(done);
    }
}
