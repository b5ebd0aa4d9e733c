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
    public void The_images_of_the_first_scene_are_not_decoded_ahead_before_the_window_is_open()
    {
        using var world = World.Create("tunara-desktop-open").Start();
        var work = new CountingWork();
        using var host = new DesktopHost(new DesktopOptions { Work = work, ScreenshotFolder = world.Engine.DataFolder });
        host.DecodeAhead(Repo.Resources, list => list.Count > 0 ? list[0] : null);
        // Started by the opening once the working directory is back, never before (a window does not open in a test process).
        Assert.Equal(0, work.Started);
    }

    [WindowFact]
    public void The_open_window_leaves_the_working_directory_where_the_game_was_started()
    {
        using var run = new AppRun();
        var startedIn = Directory.CreateDirectory(Path.Combine(run.Root, "started-here")).FullName;
        var stdout = Path.Combine(run.Root, "stdout.txt");
        using var app = new ProcessGroup("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", Tools.App, "--data-dir", run.DataFolder, "--no-audio", "--first-frame-marker", "--seconds", "120"],
            new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(run.Root, "no-pulse"), ["XDG_DATA_HOME"] = Path.Combine(run.Root, "xdg") },
            stdout, Path.Combine(run.Root, "stderr.txt"), startedIn);
        // Waits for the marker line (the game's frames go on meanwhile), not for an amount of time.
        int? pid = null;
        for (int i = 0; i < 1200 && !app.HasExited && pid is null; i++)
        {
            if (app.Stdout().Contains(DesktopHost.FirstFrameMarker, StringComparison.Ordinal))
                pid = GameProcess(run.DataFolder);
            else
                Thread.Sleep(100);
        }
        Skipped.If(pid is null && !app.HasExited, "the game showed no first frame within two minutes: the machine is too loaded to judge");
        Assert.True(pid is not null, $"the game ended before its first frame:\n{app.Stdout()}\n{app.Stderr()}");
        Assert.Equal(startedIn, new DirectoryInfo($"/proc/{pid}/cwd").LinkTarget);
    }

    /// <summary>The game's own process (not xvfb-run's shell), found by the data folder on its command line.</summary>
    private static int? GameProcess(string dataFolder)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (args.Length > 2 && args[0] == Tools.App && args.Contains(dataFolder))
                    return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile, or another user's.
            }
        }
        return null;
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
