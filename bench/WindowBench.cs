using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace Tunara.Bench;

/// <summary>
/// The real window against an empty raylib window of the same size, side by side in one run under
/// Xvfb: median frame time of an uncapped loop, and the time from process start to the first frame
/// on screen. Prints both and their ratios (app ÷ empty).
/// </summary>
public static class WindowBench
{
    public const string EmptyWindowArg = "--empty-window";
    private const string Marker = "TUNARA_FIRST_FRAME";
    private const string MedianMarker = "TUNARA_FRAME_MEDIAN_MS";
    private const int Runs = 3;
    private const double Seconds = 4;

    private static string AppFolder => typeof(WindowBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppFolder").Value!;

    public static void Run()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Console.WriteLine("window: skipped (xvfb-run not found: apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        // The bench's own launcher opens the empty window, whether the bench was started through it or through dotnet.
        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        var app = Path.Combine(AppFolder, "Tunara");
        var data = Directory.CreateTempSubdirectory("tunara-bench-").FullName;
        var empty = new List<(double Start, double Frame)>();
        var game = new List<(double Start, double Frame)>();
        for (int i = 0; i < Runs; i++)
        {
            empty.Add(Measure(self, [EmptyWindowArg, Seconds.ToString(CultureInfo.InvariantCulture)]));
            game.Add(Measure(app, ["--no-audio", "--fps", "uncapped", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture), "--first-frame-marker", "--frame-stats", "--data-dir", data]));
        }
        Directory.Delete(data, recursive: true);
        double es = Median(empty.Select(e => e.Start)), ef = Median(empty.Select(e => e.Frame));
        double gs = Median(game.Select(e => e.Start)), gf = Median(game.Select(e => e.Frame));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: frame {gf:0.000} ms vs empty {ef:0.000} ms (ratio {gf / ef:0.00}, target < 1.5); start-up {gs:0} ms vs empty {es:0} ms (ratio {gs / es:0.00}, target < 2); medians of {Runs} runs"));
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    /// <summary>Runs a program under xvfb-run; answers milliseconds to its first-frame line and its median frame time.</summary>
    private static (double Start, double Frame) Measure(string program, string[] args)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", program })
            info.ArgumentList.Add(a);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        double start = double.NaN, frame = double.NaN;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // xvfb-run's own start of the X server is the same for both programs, so it cancels out of the ratio only partly; it is in both figures.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(Marker, StringComparison.Ordinal) && double.IsNaN(start))
                start = sw.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(MedianMarker, StringComparison.Ordinal))
                frame = double.Parse(line[(MedianMarker.Length + 1)..], CultureInfo.InvariantCulture);
        }
        if (!p.WaitForExit(60000))
            p.Kill(entireProcessTree: true);
        return (start, frame);
    }

    /// <summary>An empty window of the app's size, uncapped, printing the same markers as the app.</summary>
    public static int EmptyWindow(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "empty");
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        while (!Raylib.WindowShouldClose() && sw.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(16, 14, 28, 255));
            Raylib.EndDrawing();
            double t = sw.Elapsed.TotalSeconds;
            if (frame == 0)
            {
                Console.Out.WriteLine(Marker);
                Console.Out.Flush();
            }
            else if (frame > 30)
                times.Add((t - last) * 1000.0);
            last = t;
            frame++;
        }
        Raylib.CloseWindow();
        times.Sort();
        if (times.Count > 0)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MedianMarker} {times[times.Count / 2]:0.000}"));
        return 0;
    }
}
