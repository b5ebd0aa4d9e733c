namespace Tunara.App;

/// <summary>
/// Makes a stop asked by the system (SIGTERM, SIGHUP, Ctrl+C) final. The first request lets the frame loop
/// stop at its next turn and the quit saves run; should the game still be running when the grace is over
/// (its main thread stuck in a read that never answers), or when a second request comes, the process ends
/// at once with the status the signal itself would have given (128 + its number), saying so on standard error.
/// </summary>
public sealed class StopGuard
{
    /// <summary>How long a stopping game may take to write its saves and close.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly Action<int> _exit;
    private readonly Func<Task> _grace;
    private readonly TextWriter? _report;
    private int _requests;
    private volatile bool _ended;

    /// <param name="exit">Ends the process with a status (<see cref="Environment.Exit"/> in the game).</param>
    /// <param name="grace">The wait before a stop is forced; <see cref="Grace"/> of real time unless given.</param>
    /// <param name="report">Where the forced end is told (standard error unless given).</param>
    public StopGuard(Action<int>? exit = null, Func<Task>? grace = null, TextWriter? report = null)
    {
        _exit = exit ?? Environment.Exit;
        _grace = grace ?? (() => Task.Delay(Grace));
        // Standard error is looked up only to tell a forced end: setting up the console took milliseconds of every start.
        _report = report;
    }

    /// <summary>
    /// A stop was asked with the signal <paramref name="name"/> of number <paramref name="number"/>; answers the
    /// watch that forces the end once the grace is over (done at once for a repeated request).
    /// </summary>
    public Task Requested(string name, int number)
    {
        if (_ended)
            return Task.CompletedTask;
        if (Interlocked.Increment(ref _requests) > 1)
        {
            Force($"error: {name} came again while the game was stopping; it ends now without waiting for its quit saves.", number);
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            await _grace().ConfigureAwait(false);
            Force($"error: the game did not stop within {Grace.TotalSeconds:0} s of {name} (something it was reading never answered); it ends now without its quit saves.", number);
        });
    }

    /// <summary>The game has stopped on its own: no stop is forced after this.</summary>
    public void Ended() => _ended = true;

    private void Force(string message, int number)
    {
        if (_ended)
            return;
        try
        {
            var report = _report ?? Console.Error;
            report.WriteLine(message);
            report.Flush();
        }
        catch (IOException)
        {
        }
        _exit(128 + number);
    }
}
