namespace Tunara.Platform;

/// <summary>
/// Fans each line out to the sinks given at start (the engine's options). The set never changes
/// afterwards, so worker threads write without a lock; each sink guards itself.
/// </summary>
public sealed class Logger
{
    private readonly ILogSink[] _sinks;

    public Logger(params ILogSink[] sinks) => _sinks = sinks;

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
            sink.Write(level, message);
    }
}
