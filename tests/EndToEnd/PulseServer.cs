using System.Diagnostics;

namespace Tunara.EndToEnd;

/// <summary>
/// A private PulseAudio daemon whose only output is a null sink, "tunara_null", and a recorder of
/// that sink's monitor. It runs in user mode with its home, runtime and config folders in a temp
/// folder, which also works as root.
/// </summary>
public sealed class PulseServer : IDisposable
{
    public const string Sink = "tunara_null";
    private readonly string _root;
    private readonly ProcessGroup _daemon;
    private ProcessGroup? _recorder;

    public PulseServer(string root)
    {
        _root = root;
        foreach (var d in new[] { "home", "run", "config" })
            Directory.CreateDirectory(Path.Combine(root, d));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(root, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Socket = Path.Combine(root, "native");
        _daemon = new ProcessGroup("pulseaudio",
            ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disallow-module-loading", "--disable-shm=yes",
             "--use-pid-file=no", "--log-target=stderr",
             "-L", $"module-null-sink sink_name={Sink} rate=44100 channels=2",
             "-L", $"module-native-protocol-unix auth-anonymous=1 socket={Socket}"],
            Environment, Path.Combine(root, "pulse.out"), Path.Combine(root, "pulse.err"));
        var sw = Stopwatch.StartNew();
        while (!File.Exists(Socket))
        {
            if (_daemon.HasExited || sw.Elapsed > TimeSpan.FromSeconds(20))
                throw new InvalidOperationException($"pulseaudio did not start: {_daemon.Stderr()}");
            Thread.Sleep(20);
        }
    }

    public string Socket { get; }

    /// <summary>What a client of this daemon needs in its environment.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["HOME"] = Path.Combine(_root, "home"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(_root, "run"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_root, "config"),
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_root, "native"),
    };

    public string RecordingFile => Path.Combine(_root, "sink.raw");

    /// <summary>Starts recording the sink's monitor as 16-bit stereo at 44.1 kHz.</summary>
    public void StartRecording()
    {
        _recorder = new ProcessGroup("parec",
            ["-d", Sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=2", "--raw", "--latency-msec=20"],
            Environment, RecordingFile, Path.Combine(_root, "parec.err"));
    }

    /// <summary>Ends the recording and answers the samples.</summary>
    public short[] StopRecording()
    {
        if (_recorder is null)
            return [];
        _recorder.Stop(TimeSpan.FromSeconds(3));
        _recorder.Dispose();
        _recorder = null;
        var bytes = File.ReadAllBytes(RecordingFile);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _daemon.Stop(TimeSpan.FromSeconds(3));
        _daemon.Dispose();
    }
}
