/*
 * Drives StopGuard through a Probe whose exit action only records the status and whose grace
 * period ends when the test completes GraceOver. Each test calls Requested with a signal's name
 * and number, then lets the grace end, asks again or calls Ended first, and checks the recorded
 * status and report text.
 */
using Tunara.App;

namespace Tunara.EndToEnd;

/// <summary>A stop the system asks for ends the game even while its main thread is stuck.</summary>
public class StopGuardTests
{
    private sealed class Probe
    {
        public readonly TaskCompletionSource GraceOver = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<int> Exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly StringWriter Report = new();
        /// <summary>
        /// Built on first use, since a field initializer could not refer to the other instance
        /// fields. TrySetResult keeps the first status if exit is called again.
        /// </summary>
        public StopGuard Guard => _guard ??= new StopGuard(code => Exited.TrySetResult(code), () => GraceOver.Task, Report);
        private StopGuard? _guard;
    }

    [Fact]
    public async Task A_game_still_running_when_the_grace_is_over_is_ended_with_the_signals_status()
    {
        var p = new Probe();
        var watch = p.Guard.Requested("SIGTERM", 15);
        Assert.False(p.Exited.Task.IsCompleted);
        p.GraceOver.SetResult();
        await watch.WaitAsync(TimeSpan.FromSeconds(30));
        // 128 plus the signal number: 128 + 15 = 143.
        Assert.Equal(143, await p.Exited.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("did not stop within 5 s of SIGTERM", p.Report.ToString());
    }

    [Fact]
    public async Task A_second_request_ends_it_at_once()
    {
        var p = new Probe();
        _ = p.Guard.Requested("SIGHUP", 1);
        _ = p.Guard.Requested("SIGHUP", 1);
        // GraceOver is never completed here, so only the second request can bring the exit, with
        // 128 + 1 = 129.
        Assert.Equal(129, await p.Exited.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("SIGHUP came again", p.Report.ToString());
    }

    [Fact]
    public async Task A_game_that_stopped_by_itself_is_left_alone()
    {
        var p = new Probe();
        var watch = p.Guard.Requested("SIGTERM", 15);
        // Must come before the grace ends, or the guard would exit with 143 as in the first test.
        p.Guard.Ended();
        p.GraceOver.SetResult();
        await watch.WaitAsync(TimeSpan.FromSeconds(30));
        await p.Guard.Requested("SIGTERM", 15);
        Assert.False(p.Exited.Task.IsCompleted);
        Assert.Equal("", p.Report.ToString());
    }
}
