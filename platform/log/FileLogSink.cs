namespace Tunara.Platform;

/// <summary>Appends lines, colour tags stripped and time-stamped, to a log file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();

    /// <summary>Opens (truncating) the file; when that fails the sink stays silent instead of failing the app.</summary>
    public FileLogSink(string path)
    {
        try
        {
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public string? FailedPath => _writer is null ? "unwritable" : null;

    public void Write(LogLevel level, string message)
    {
        if (_writer is null)
            return;
        var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        lock (_gate)
        {
            try
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {tag} {ColorTags.Strip(message)}");
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer?.Dispose();
    }
}
