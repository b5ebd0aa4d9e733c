namespace Tunara.Platform;

/// <summary>
/// Fans each line out to the sinks. Safe to call from worker threads: writers read the current array
/// without a lock; adding a sink swaps in a new array under a lock of the logger's own.
/// </summary>
public sealed class Logger
{
    private readonly Lock _gate = new();
    private volatile ILogSink[] _sinks;

    public Logger(params ILogSink[] sinks) => _sinks = sinks;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
            sink.Write(level, message);
    }
}
