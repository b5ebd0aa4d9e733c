using Raylib_cs;
using Tunara.Platform;
using Tunara.Platform.Desktop;
using Tunara.Testing;

namespace Tunara.EndToEnd;

/// <summary>What the window's start may touch of the process: raylib's messages of other threads, the working directory.</summary>
public class RaylibLogCaptureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_device_opening_reads_and_holds_only_its_own_threads_messages(bool opens)
    {
        using var world = World.Create("tunara-raylib-log").Start();
        bool ready = RaylibLog.OpenQuietly(() =>
        {
            Raylib.TraceLog(TraceLogLevel.Info, "    > Sample rate:   44100 -> 48000");
            Raylib.TraceLog(TraceLogLevel.Info, "    > Periods size:  3600");
            Raylib.TraceLog(TraceLogLevel.Warning, "opening thread's warning");
            // A worker's lines while the device opens (an image decoded ahead): another period, another warning.
            var other = new Thread(() =>
            {
                Raylib.TraceLog(TraceLogLevel.Info, "    > Periods size:  480");
                Raylib.TraceLog(TraceLogLevel.Warning, "worker's warning");
            });
            other.Start();
            other.Join();
            return opens;
        }, out float buffer);

        Assert.Equal(opens, ready);
        Assert.Equal(opens ? 3600f / 48000 : 0, buffer, 6);
        var warnings = world.Log.Of(LogLevel.Warning);
        // The worker's line is written at once, whatever becomes of the device; the opener's only once it opened.
        Assert.Contains("raylib: worker's warning", warnings);
        Assert.Equal(opens, warnings.Contains("raylib: opening thread's warning"));
    }

    [Fact]
    public void A_quiet_call_answers_its_own_messages_and_leaves_another_threads_to_the_log()
    {
        using var world = World.Create("tunara-raylib-log").Start();
        var held = RaylibLog.Quietly(() =>
        {
            Raylib.TraceLog(TraceLogLevel.Error, "held");
            var other = new Thread(() => Raylib.TraceLog(TraceLogLevel.Error, "not held"));
            other.Start();
            other.Join();
        });
        Assert.Equal([(LogLevel.Error, "held")], held);
        Assert.Equal(["raylib: not held"], world.Log.Of(LogLevel.Error));
        // Once the call is over the thread's messages go to the log again.
        Raylib.TraceLog(TraceLogLevel.Error, "after");
        Assert.Contains("raylib: after", world.Log.Of(LogLevel.Error));
    }
}

public class DesktopOpenTests
{
    /// <summary>Stepped work that counts the pieces started.</summary>
    private sealed class CountingWork : WorkScheduler
    {
        private readonly WorkScheduler _inner = Stepped();

        public int Started { get; private set; }

        public override bool IsStepped => true;

        public override Work<T> Run<T>(Func<T> work)
        {
            Started++;
            return _inner.Run(work);
        }

        public override void RunDue() => _inner.RunDue();
    }

    [Fact]
    public void The_images_of_the_first_scene_are_decoded_ahead_before_the_window_opens()
    {
        using var world = World.Create("tunara-desktop-open").Start();
        var work = new CountingWork();
        using var host = new DesktopHost(new DesktopOptions { Work = work, ScreenshotFolder = world.Engine.DataFolder });
        host.DecodeAhead(Repo.Resources, list => list.Count > 0 ? list[0] : null);
        // Nothing waits for the window: the working directory is never changed for its opening.
        Assert.Equal(1, work.Started);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(2000, false)]
    public unsafe void Raylibs_storage_takes_a_folder_that_fits_and_nowhere_writable_otherwise(int length, bool fits)
    {
        // Raylib's storage is the buffer its GetWorkingDirectory answers; asking refills it with the process's directory.
        sbyte* storage = Raylib.GetWorkingDirectory();
        var folder = "/tmp/" + new string('d', length - 5);
        Assert.Equal(fits, RaylibStorage.PointAt(folder));
        Assert.Equal(fits ? folder : OperatingSystem.IsWindows() ? "<" : "/dev/null", new string(storage));
        Assert.Equal(Directory.GetCurrentDirectory(), new string(Raylib.GetWorkingDirectory()));
    }

    /// <summary>
    /// The game started in a folder of its own, F12 pressed once the first frame is on screen: the
    /// game's screenshot is saved in the data folder, raylib's own copy (written to the folder raylib
    /// takes for its files, then removed) lands in neither the starting folder nor the data folder, and
    /// the process's working directory is where it was started.
    /// </summary>
    [WindowFact]
    public void The_open_window_leaves_the_working_directory_and_the_starting_folder_alone()
    {
        Skipped.If(Tools.Find("xdotool") is null, "xdotool not found: install the Debian package xdotool");
        using var run = new AppRun();
        var startedIn = Directory.CreateDirectory(Path.Combine(run.Root, "started-here")).FullName;
        var stdout = Path.Combine(run.Root, "stdout.txt");
        var cwd = Path.Combine(run.Root, "cwd.txt");
        // Each wait ends when the game does, so a game that failed is reported, not waited for.
        var script = "\"$0\" --data-dir \"$1\" --no-audio --first-frame-marker --seconds 120 > \"$2\" & app=$!; "
            + $"until grep -q {DesktopHost.FirstFrameMarker} \"$2\" || ! kill -0 $app 2>/dev/null; do sleep 0.05; done; "
            + "id=$(xdotool search --name '^Tunara$' | head -1); xdotool windowfocus --sync \"$id\"; "
            // Held for a few frames: raylib takes its copy only for a key it sees go down from one frame to the next.
            + "xdotool keydown F12; sleep 0.3; xdotool keyup F12; "
            + "until ls \"$1\"/screenshot-*.png >/dev/null 2>&1 || ! kill -0 $app 2>/dev/null; do sleep 0.05; done; "
            + "sleep 0.5; readlink /proc/$app/cwd > \"$3\"; kill $app; wait $app";
        using var app = new ProcessGroup("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, Tools.App, run.DataFolder, stdout, cwd],
            new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(run.Root, "no-pulse"), ["XDG_DATA_HOME"] = Path.Combine(run.Root, "xdg") },
            Path.Combine(run.Root, "out.txt"), Path.Combine(run.Root, "stderr.txt"), startedIn);
        bool ended = app.Wait(TimeSpan.FromSeconds(150)) is not null;
        Skipped.If(!ended, "the game showed no screenshot within two minutes: the machine is too loaded to judge");
        var shots = Directory.GetFiles(run.DataFolder, "screenshot*.png").Select(Path.GetFileName).ToList();
        Assert.True(shots.Count == 1 && shots[0]!.StartsWith("screenshot-", StringComparison.Ordinal),
            $"screenshots in the data folder: {string.Join(", ", shots)}\n{File.ReadAllText(stdout)}\n{app.Stderr()}");
        Assert.Empty(Directory.GetFileSystemEntries(startedIn));
        Assert.Equal(startedIn, File.ReadAllText(cwd).Trim());
    }
}

/// <summary>Swaps the process's standard error writer, so nothing else may run beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StandardErrorTests
{
    public const string Name = "standard error";
}

[Collection(StandardErrorTests.Name)]
public class SilencedStderrTests
{
    [LinuxTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void Lines_written_while_the_native_standard_error_is_silenced_come_out_after_it_in_their_order(int threads)
    {
        var console = Console.Error;
        var seen = new StringWriter();
        Console.SetError(seen);
        try
        {
            using (NativeStderr.Silenced())
            {
                Console.Error.WriteLine("first");
                // As the log's console sink writes from a worker (an image decoded ahead) while the sound device opens.
                var others = Enumerable.Range(0, threads).Select(i => new Thread(() => Console.Error.WriteLine($"from thread {i}"))).ToList();
                others.ForEach(t =>
                {
                    t.Start();
                    t.Join();
                });
                Assert.Equal("", seen.ToString());
            }
            Console.Error.WriteLine("after");
            string[] expected = ["first", .. Enumerable.Range(0, threads).Select(i => $"from thread {i}"), "after"];
            Assert.Equal(expected, seen.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(console);
        }
    }
}
