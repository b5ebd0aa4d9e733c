namespace Tunara.Platform;

/// <summary>Keeps every line in memory, for tests and for the debug overlay.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            _lines.Add((level, message));
    }

    /// <summary>A copy of the lines so far, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    /// <summary>The messages so far, in order, with their colour tags.</summary>
    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToArray();

    public IReadOnlyList<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }
}
