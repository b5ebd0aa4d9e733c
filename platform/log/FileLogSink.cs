using System.Text;

namespace Tunara.Platform;

/// <summary>
/// Appends lines, colour tags stripped and time-stamped, to a log file. The file is made new under a
/// name of its own and renamed into place, so a link planted under the log's name is replaced, never
/// written through. A log that cannot be written (no room, no permission) is reported once on standard
/// error and then left alone: the game goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly TextWriter _report;
    private readonly object _gate = new();
    private Stream? _stream;
    private StreamWriter? _writer;

    /// <summary>Starts a fresh log at <paramref name="path"/>; <paramref name="report"/> (standard error by default) hears of a failure.</summary>
    public FileLogSink(string path, TextWriter? report = null)
    {
        _path = path;
        _report = report ?? Console.Error;
        try
        {
            Attach(OpenFresh(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>A sink over a stream of the caller's (tests give one that fails as a full disk does).</summary>
    internal FileLogSink(Stream stream, string path, TextWriter report)
    {
        _path = path;
        _report = report;
        try
        {
            Attach(stream);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>What was reported when the file stopped taking lines (the window shows it where there is no console), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// The time each line is stamped with: null for the time of day; a headless run gives its simulated
    /// clock (time since start), so that its log, like the rest of the run, follows from its inputs alone.
    /// </summary>
    public Func<TimeSpan>? RunClock { get; set; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool Writing => _writer is not null;

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        lock (_gate)
        {
            if (_writer is null)
                return;
            try
            {
                var stamp = RunClock is { } clock
                    ? clock().ToString(@"hh\:mm\:ss\.fff", System.Globalization.CultureInfo.InvariantCulture)
                    : $"{DateTime.Now:HH:mm:ss.fff}";
                _writer.WriteLine($"{stamp} {tag} {ColorTags.Strip(ControlText.Escape(message, keepLayout: true))}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }

    private void Attach(Stream stream)
    {
        _stream = stream;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 1024);
        _writer.AutoFlush = true;
    }

    private static Stream OpenFresh(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = AtomicFile.TempNameFor(full);
        // No buffer of its own: what the writer could not flush is never retried by a finaliser at exit.
        // Windows renames a file that a handle holds open only when that handle shares deletion.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete, 1);
        try
        {
            File.Move(temp, full, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    private void Fail(Exception e)
    {
        Close();
        Failure = $"The log file {_path} cannot be written ({e.Message}); the game goes on without it.";
        try
        {
            _report.WriteLine("warning: t" + Failure[1..]);
        }
        catch (IOException)
        {
        }
    }

    // What is left in the buffers cannot reach a disk that refused it: drop it without throwing.
    private void Close()
    {
        var writer = _writer;
        var stream = _stream;
        _writer = null;
        _stream = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }
}
