using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace Tunara.Bench;

/// <summary>
/// The real window against an empty raylib window of the same size, side by side in one run under
/// Xvfb: frame-time median and 99th percentile of an uncapped loop while the bot plays the game scene
/// for a minute, the game's bytes allocated per frame, GC counts and resident memory, and the time
/// from process start to the first frame on screen (median of short runs). Ratios are app ÷ empty.
/// </summary>
public static class WindowBench
{
    public const string EmptyWindowArg = "--empty-window";
    private const string Marker = "TUNARA_FIRST_FRAME";
    private const string StatPrefix = "TUNARA_";
    private const int StartRuns = 3;
    private const double StartSeconds = 2;

    private static string AppFolder => typeof(WindowBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppFolder").Value!;

    /// <summary>Runs the comparison; <paramref name="playSeconds"/> is the length of the play run of each window.</summary>
    public static void Run(double playSeconds = 60)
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
        string[] Game(double seconds) =>
            ["--bot", "--scene", "MHome", "--no-audio", "--fps", "uncapped", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--first-frame-marker", "--frame-stats", "--data-dir", data];
        var emptyStarts = new List<double>();
        var gameStarts = new List<double>();
        for (int i = 0; i < StartRuns; i++)
        {
            emptyStarts.Add(Measure(self, [EmptyWindowArg, StartSeconds.ToString(CultureInfo.InvariantCulture)]).Start);
            gameStarts.Add(Measure(app, Game(StartSeconds)).Start);
        }
        var empty = Measure(self, [EmptyWindowArg, playSeconds.ToString(CultureInfo.InvariantCulture)]);
        var game = Measure(app, Game(playSeconds));
        Directory.Delete(data, recursive: true);
        double es = Median(emptyStarts), gs = Median(gameStarts);
        double ef = empty.Stat("FRAME_MEDIAN_MS"), gf = game.Stat("FRAME_MEDIAN_MS");
        double ep = empty.Stat("FRAME_P99_MS"), gp = game.Stat("FRAME_P99_MS");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window, {playSeconds:0} s of bot play uncapped: frame median {gf:0.000} ms vs empty {ef:0.000} ms (ratio {gf / ef:0.00}, target < 1.5); " +
            $"p99 {gp:0.000} ms vs empty {ep:0.000} ms (game p99 / median {gp / gf:0.00}, target < 2)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window, game run: {game.Stat("FRAMES"):0} frames, {game.Stat("BYTES_PER_FRAME"):0.0} bytes allocated per frame, GC gen0/1/2 {game.Text("GC_COUNTS")}, resident {game.Stat("RSS_MB"):0} MB (empty window {empty.Stat("RSS_MB"):0} MB)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: start-up to first frame {gs:0} ms vs empty {es:0} ms (ratio {gs / es:0.00}, target < 2); medians of {StartRuns} runs"));
    }

    private static double Median(List<double> values)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    /// <summary>What one run printed: the time to its first-frame line and its TUNARA_ figures.</summary>
    private sealed record RunFigures(double Start, Dictionary<string, string> Stats)
    {
        public string Text(string name) => Stats.GetValueOrDefault(name, "?");

        public double Stat(string name) =>
            double.TryParse(Text(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
    }

    /// <summary>Runs a program under xvfb-run and reads its marker lines.</summary>
    private static RunFigures Measure(string program, string[] args)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", program })
            info.ArgumentList.Add(a);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        double start = double.NaN;
        var stats = new Dictionary<string, string>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // xvfb-run's own start of the X server is the same for both programs, so it cancels out of the ratio only partly; it is in both figures.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(Marker, StringComparison.Ordinal) && line.Length == Marker.Length && double.IsNaN(start))
                start = sw.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(StatPrefix, StringComparison.Ordinal) && line.IndexOf(' ') is > 0 and var space)
                stats[line[StatPrefix.Length..space]] = line[(space + 1)..];
        }
        if (!p.WaitForExit(60000))
            p.Kill(entireProcessTree: true);
        return new RunFigures(start, stats);
    }

    /// <summary>An empty window of the app's size, uncapped, printing the same markers as the app.</summary>
    public static int EmptyWindow(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "empty");
        var times = new List<double>(1 << 16);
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
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"TUNARA_FRAME_MEDIAN_MS {times[times.Count / 2]:0.000}"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"TUNARA_FRAME_P99_MS {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:0.000}"));
            using var me = Process.GetCurrentProcess();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"TUNARA_RSS_MB {me.WorkingSet64 / (1024.0 * 1024.0):0.0}"));
        }
        return 0;
    }
}
