namespace Tunara.Platform;

/// <summary>Fans each line out to the registered sinks. Safe to call from worker threads.</summary>
public sealed class Logger
{
    private volatile ILogSink[] _sinks;

    public Logger(params ILogSink[] sinks) => _sinks = sinks;

    public void AddSink(ILogSink sink)
    {
        lock (this)
            _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (this)
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
            sink.Write(level, message);
    }
}
