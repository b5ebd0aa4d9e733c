using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Raylib's own messages, routed into the game's log: its warnings and errors become log lines
/// ("raylib: …"), its chatter (GL details, loaded files) is dropped. While the sound device starts, the messages of
/// that start (on the thread that opens it) are held back and the sound library's native error output is kept off the console:
/// when no device opens the game says so in one line of its own, when one opens nothing was wrong.
/// </summary>
public static unsafe class RaylibLog
{
    // What a thread holds back while it makes a quiet raylib call. Raylib reports on the thread that makes the
    // call, so a capture sees that call's messages only: another thread's lines (an image decoded on a worker)
    // are written as ever and never crowd the device's description out.
    [ThreadStatic]
    private static List<(LogLevel Level, string Text)>? _held;
    [ThreadStatic]
    private static List<string>? _deviceLines;
    private static bool _installed;

    /// <summary>Sends raylib's messages to the log from now on; call before the window opens.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>What a raylib message of a level becomes in the log: nothing below warnings.</summary>
    public static LogLevel? LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    /// <summary>
    /// Runs the sound device's start-up quietly: raylib's messages are held, and on Linux and macOS the
    /// native standard error goes to nowhere until it returns. Answers whether the device opened; the
    /// held messages are logged only when it did (a failure is the caller's one line). <paramref name="buffer"/>
    /// is the seconds of sound the opened device buffers past what the mixer has taken (its periods, as the
    /// device described them while it opened), or 0 when it did not say.
    /// </summary>
    public static bool OpenAudioDevice(out float buffer) => OpenQuietly(static () =>
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }, out buffer);

    /// <summary><see cref="OpenAudioDevice"/> with the opening itself given: <paramref name="open"/> answers whether the device is ready.</summary>
    internal static bool OpenQuietly(Func<bool> open, out float buffer)
    {
        Install();
        var held = _held = [];
        var lines = _deviceLines = [];
        bool ready;
        // The device describes itself (rate, buffer) only at the info level, and only while it opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            using (NativeStderr.Silenced())
                ready = open();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _held = null;
            _deviceLines = null;
        }
        buffer = ready ? BufferOf(lines) : 0;
        if (ready)
        {
            foreach (var (level, text) in held)
                Write(level, text);
        }
        return ready;
    }

    /// <summary>Runs a raylib call with its messages held back and answers them, for a caller that judges them itself.</summary>
    internal static List<(LogLevel Level, string Text)> Quietly(Action call)
    {
        Install();
        var held = _held = [];
        try
        {
            call();
        }
        finally
        {
            _held = null;
        }
        return held;
    }

    /// <summary>Writes a held message as it would have been written.</summary>
    internal static void Pass((LogLevel Level, string Text) message) => Write(message.Level, message.Text);

    /// <summary>
    /// The device's buffer in seconds from its opening lines: "Periods size: N" frames over the device's
    /// sample rate ("Sample rate: A -> B", the second being the device's own). 0 when either is missing
    /// or out of reason.
    /// </summary>
    public static float BufferOf(IEnumerable<string> lines)
    {
        int? rate = null, frames = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim().TrimStart('>').Trim();
            if (line.StartsWith("Sample rate:", StringComparison.Ordinal))
                rate = LastNumber(line);
            else if (line.StartsWith("Periods size:", StringComparison.Ordinal))
                frames = LastNumber(line);
        }
        if (rate is not (>= 8000 and <= 384000) || frames is not (> 0 and <= 1 << 20))
            return 0;
        float seconds = (float)frames.Value / rate.Value;
        return seconds <= 1f ? seconds : 0;

        static int? LastNumber(string line)
        {
            int end = line.Length;
            while (end > 0 && !char.IsAsciiDigit(line[end - 1]))
                end--;
            int start = end;
            while (start > 0 && char.IsAsciiDigit(line[start - 1]))
                start--;
            return end > start && end - start <= 9 ? int.Parse(line.AsSpan(start, end - start), System.Globalization.CultureInfo.InvariantCulture) : null;
        }
    }

    private static void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            Log.Error("raylib: " + text);
        else
            Log.Warning("raylib: " + text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (LevelOf(level) is not { } ours)
            {
                if (_deviceLines is not null && (TraceLogLevel)level == TraceLogLevel.Info && _deviceLines.Count < 64)
                    _deviceLines.Add(Logging.GetLogMessage(new IntPtr(format), new IntPtr(args)));
                return;
            }
            var text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args)).TrimEnd();
            if (_held is not null)
            {
                _held.Add((ours, text));
                return;
            }
            Write(ours, text);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a message that cannot be read is lost.
        }
    }
}

/// <summary>
/// Points the process's native standard error (descriptor 2) at the null device for a while. The program's
/// own lines on the standard error meanwhile (the log's console lines of the threads that decode images or
/// rasterise the font while the sound device opens) are held and written once the descriptor is back, in their order.
/// </summary>
internal static class NativeStderr
{
    public static IDisposable Silenced()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return new Restore(-1, null);
        try
        {
            int saved = Dup(2);
            if (saved < 0)
                return new Restore(-1, null);
            int nul = Open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0)
            {
                Close(saved);
                return new Restore(-1, null);
            }
            var held = new HeldWriter(Console.Error);
            Console.SetError(held);
            Dup2(nul, 2);
            Close(nul);
            return new Restore(saved, held);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1, null);
        }
    }

    private sealed class Restore(int saved, HeldWriter? held) : IDisposable
    {
        private int _saved = saved;

        public void Dispose()
        {
            if (_saved < 0)
                return;
            Dup2(_saved, 2);
            Close(_saved);
            _saved = -1;
            if (held is not null)
            {
                Console.SetError(held.Console);
                held.Release();
            }
        }
    }

    /// <summary>Keeps what is written until released; from then on (a writer that took it meanwhile) writes straight through.</summary>
    internal sealed class HeldWriter(TextWriter console) : TextWriter
    {
        private readonly System.Text.StringBuilder _held = new();
        private bool _released;

        public TextWriter Console { get; } = console;

        public override System.Text.Encoding Encoding => Console.Encoding;

        public override void Write(char value)
        {
            lock (_held)
            {
                if (!_released)
                {
                    _held.Append(value);
                    return;
                }
            }
            Console.Write(value);
        }

        public override void Write(string? value)
        {
            lock (_held)
            {
                if (!_released)
                {
                    _held.Append(value);
                    return;
                }
            }
            Console.Write(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            lock (_held)
            {
                if (!_released)
                {
                    _held.Append(buffer, index, count);
                    return;
                }
            }
            Console.Write(buffer, index, count);
        }

        public void Release()
        {
            string text;
            lock (_held)
            {
                _released = true;
                text = _held.ToString();
                _held.Clear();
            }
            if (text.Length > 0)
            {
                Console.Write(text);
                Console.Flush();
            }
        }
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int fd, int fd2);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
