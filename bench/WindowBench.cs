using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tunara.Bench;

/// <summary>
/// The real window against raw raylib, side by side in one run on one X server (Xvfb, started once,
/// so start-up is measured against a running server) with sound on through a private PulseAudio
/// null sink: the game with the bot playing, an empty raylib window of the same size, and the replay
/// of one frame of the game's own raylib calls, interleaved in pairs; start-up to the first frame of
/// the boot scene and of the home scene against the empty window; the cores busy at the default frame
/// cap; resident memory. Each figure is printed beside its goal. `window memory` (and the end of
/// `window long`) plays five minutes beside the empty window and samples both every 30 seconds. The game measured is the player's build (published
/// self-contained with composite ReadyToRun code, as tools/release makes it); start-up is also taken
/// of the plain `dotnet build` output, for the difference the pre-compiled code makes.
/// </summary>
public static class WindowBench
{
    private const string StatPrefix = "TUNARA_";
    /// <summary>
    /// Used for the start-up rounds as well as the play pairs. An odd number lets Median pick a
    /// true middle value: of 5 it takes the third. The planned run count and time follow from it.
    /// </summary>
    private const int Pairs = 5;
    private const double StartSeconds = 2;

    /// <summary>
    /// Reads a value the build stored in this assembly. Single throws when the key is missing or
    /// occurs twice.
    /// </summary>
    private static string Metadata(string key) => typeof(WindowBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    /// <summary>
    /// Publishes the app as the player gets it (self-contained, composite ReadyToRun: the properties
    /// tools/release gives) into the bench's own folder, and answers the program's path.
    /// </summary>
    private static string PublishPlayerBuild()
    {
        var repo = Tunara.Testing.Repo.Root;
        var root = Path.Combine(repo, "bench", "obj", "player-build");
        var output = Path.Combine(root, "app");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(repo, "app", "Tunara.csproj"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "--artifacts-path", Path.Combine(root, "artifacts"), "-o", output,
                     "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-p:DebugType=none", "-p:TunaraRelease=true" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: the child would block on a full error pipe
        // while this side still waited for its output.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the player's build could not be published:\n{stdout}{stderr.Result}");
        return Path.Combine(output, OperatingSystem.IsWindows() ? "Tunara.exe" : "Tunara");
    }

    /// <summary>The child run going on now, the X server and the sound server, ended by a signal that stops the bench.</summary>
    private static readonly HashSet<Process> _children = [];
    private static XServer? _x;
    private static SoundServer? _pulse;
    /// <summary>
    /// The plan is set only after both servers have started, so a failure before that reports 0 of
    /// 0 runs.
    /// </summary>
    private static int _runsDone, _runsPlanned;

    /// <summary>
    /// Runs the comparison; <paramref name="playSeconds"/> is the length of each play run, <paramref name="longRun"/> adds five minutes of play.
    /// Answers the process's exit code: 0 when every figure was printed.
    /// </summary>
    public static int Run(double playSeconds = 10, bool longRun = false, bool redraw = false, bool stream = false, int startRounds = 0, bool memory = false, bool alloc = false)
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            Console.WriteLine("window: skipped (Xvfb not found: apt-get install xvfb libgl1-mesa-dri)");
            return 0;
        }
        // The figures come at the end of several minutes of runs: a bench stopped before that (a time limit,
        // Ctrl+C, a closed terminal) says so and ends its children, instead of leaving an X server behind.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stopped);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stopped);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stopped);
        try
        {
            return startRounds > 0 ? StartOnly(startRounds) : RunOnServers(playSeconds, longRun, redraw, stream, memory, alloc);
        }
        catch (Exception e)
        {
            Console.WriteLine($"window: FAILED after {_runsDone} of {_runsPlanned} runs, no figures: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            EndServers();
        }
    }

    private static void Stopped(PosixSignalContext context)
    {
        Console.WriteLine($"window: STOPPED by {context.Signal} after {_runsDone} of {_runsPlanned} runs, no figures");
        try
        {
            lock (_children)
            {
                foreach (var c in _children)
                {
                    if (!c.HasExited)
                        c.Kill(entireProcessTree: true);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        EndServers();
        Environment.Exit(128 + context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 });
    }

    private static void EndServers()
    {
        // Exchange takes the server out of its field in one step, so when a signal handler and the
        // finally block in Run both get here, each server is disposed by just one of them. The
        // second caller finds null and does nothing.
        Interlocked.Exchange(ref _pulse, null)?.Dispose();
        Interlocked.Exchange(ref _x, null)?.Dispose();
    }

    /// <summary>Starts the bench's X server and sound server, prints what they are, and answers the runs' environment.</summary>
    private static Dictionary<string, string> StartServers(string label)
    {
        var x = _x = XServer.Start();
        var pulse = _pulse = SoundServer.TryStart();
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        foreach (var (k, v) in pulse?.Environment ?? new() { ["PULSE_SERVER"] = "unix:/nonexistent" })
            env[k] = v;
        Console.WriteLine($"{label}: Xvfb {x.Display} (Mesa software GL), sound {(pulse is null ? "OFF (pulseaudio not found)" : "on, PulseAudio null sink")}, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        return env;
    }

    private static int RunOnServers(double playSeconds, bool longRun, bool redraw, bool stream, bool memory, bool alloc)
    {
        var env = StartServers("window");
        _runsPlanned = memory ? 2 * MemoryRounds : stream || alloc ? 2 : redraw ? 2 + 3 * 4 : 1 + Pairs * 5 + Pairs * 3 + 4 + (longRun ? 2 * MemoryRounds : 0);
        double planned = memory ? MemoryRounds * MemorySeconds : redraw || stream || alloc ? _runsPlanned * playSeconds
            : 6 + Pairs * 5 * StartSeconds + Pairs * 3 * playSeconds + 4 * playSeconds + (longRun ? MemoryRounds * MemorySeconds : 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: {_runsPlanned} runs, at least {planned / 60:0.0} minutes; the figures follow at the end, each run's on standard error as it ends"));

        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        var plainApp = Path.Combine(Metadata("AppFolder"), "Tunara");
        var app = PublishPlayerBuild();
        Console.WriteLine("window: the game measured is the player's build (self-contained, composite ReadyToRun, as tools/release publishes it): " + app);
        var data = Directory.CreateTempSubdirectory("tunara-bench-").FullName;
        string S(double v) => v.ToString(CultureInfo.InvariantCulture);
        // Play is measured on a shipped chart with holds, the bot playing it; start-up on the boot and home scenes.
        var chart = Path.Combine(Tunara.Testing.Repo.Root, "resources", "songs", "PocketSunrise", "PocketSunrise.sm");
        string[] Game(double seconds, string? scene = "MHome", bool bot = true, bool uncapped = true)
        {
            var a = new List<string> { "--seconds", S(seconds), "--first-frame-marker", "--frame-stats", "--data-dir", data };
            if (bot)
                a.AddRange(["--play", chart, "--chart", "Hard", "--bot"]);
            else if (scene is not null)
                a.AddRange(["--scene", scene]);
            if (uncapped)
                a.AddRange(["--fps", "uncapped"]);
            return [.. a];
        }

        if (memory)
        {
            MemoryRun(app, Game(MemorySeconds, uncapped: false), self, env);
            Directory.Delete(data, recursive: true);
            return _silent.Count == 0 ? 0 : 1;
        }
        if (alloc)
        {
            Alloc(app, data, env, playSeconds);
            Directory.Delete(data, recursive: true);
            return _silent.Count == 0 ? 0 : 1;
        }
        if (stream)
        {
            Stream(app, data, env, playSeconds);
            Directory.Delete(data, recursive: true);
            return _silent.Count == 0 ? 0 : 1;
        }
        if (redraw)
        {
            Redraw(app, Game, env, playSeconds);
            Directory.Delete(data, recursive: true);
            return _silent.Count == 0 ? 0 : 1;
        }

        // One frame of play in the middle of a week, written down for the replay.
        var drawList = Path.Combine(data, "frame.drawlist");
        Measure(app, [.. Game(6), "--capture-draw-list", "5:" + drawList], env);
        bool replayable = File.Exists(drawList);

        var starts = new List<Start>();
        for (int i = 0; i < Pairs; i++)
        {
            var e = Measure(self, [BaselineWindows.EmptyArg, S(StartSeconds)], env);
            var b = Measure(app, Game(StartSeconds, scene: null, bot: false, uncapped: false), env);
            var h = Measure(app, Game(StartSeconds, bot: false, uncapped: false), env);
            var pb = Measure(plainApp, Game(StartSeconds, scene: null, bot: false, uncapped: false), env);
            var ph = Measure(plainApp, Game(StartSeconds, bot: false, uncapped: false), env);
            starts.Add(new Start(e, b, h, pb, ph));
        }

        var pairs = new List<(RunFigures Empty, RunFigures Game, RunFigures? Replay)>();
        for (int i = 0; i < Pairs; i++)
        {
            var e = Measure(self, [BaselineWindows.EmptyArg, S(playSeconds)], env);
            var g = Measure(app, Game(playSeconds), env);
            var r = replayable ? Measure(self, [BaselineWindows.ReplayArg, drawList, S(playSeconds)], env) : null;
            pairs.Add((e, g, r));
        }

        var capped = new List<(RunFigures Empty, RunFigures Game)>();
        for (int i = 0; i < 2; i++)
            capped.Add((Measure(self, [BaselineWindows.EmptyArg, S(playSeconds), "60"], env), Measure(app, Game(playSeconds, uncapped: false), env)));

        Report(playSeconds, starts, pairs, capped, replayable);
        if (longRun)
            MemoryRun(app, Game(MemorySeconds, uncapped: false), self, env);
        Directory.Delete(data, recursive: true);
        if (_silent.Count == 0)
            return 0;
        Console.WriteLine($"window: {_silent.Count} runs printed no figures, so the figures above miss them: {string.Join("; ", _silent)}");
        return 1;
    }

    /// <summary>
    /// Start-up alone (`window start [ROUNDS]`): rounds of the empty window, the player's build into
    /// the boot scene and straight into home, interleaved; each pair printed with its load and the
    /// home run's milestones, then the medians.
    /// </summary>
    private static int StartOnly(int rounds)
    {
        var c = CultureInfo.InvariantCulture;
        var env = StartServers("window start");
        _runsPlanned = rounds * 3;
        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench");
        var app = PublishPlayerBuild();
        Console.WriteLine("window start: the player's build (self-contained, composite ReadyToRun): " + app);
        var data = Directory.CreateTempSubdirectory("tunara-bench-").FullName;
        string[] Game(string? scene)
        {
            var a = new List<string> { "--seconds", StartSeconds.ToString(c), "--first-frame-marker", "--frame-stats", "--data-dir", data };
            if (scene is not null)
                a.AddRange(["--scene", scene]);
            return [.. a];
        }
        var runs = new List<(RunFigures Empty, RunFigures Boot, RunFigures Home)>();
        for (int i = 0; i < rounds; i++)
        {
            var e = Measure(self, [BaselineWindows.EmptyArg, StartSeconds.ToString(c)], env);
            var b = Measure(app, Game(null), env);
            var h = Measure(app, Game("MHome"), env);
            runs.Add((e, b, h));
            Console.WriteLine(string.Create(c,
                $"window start: round {i + 1}: empty {e.Start:0} ms, boot {b.Start:0} ms ({b.Start / e.Start:0.00}), home {h.Start:0} ms ({h.Start / e.Start:0.00}); load {h.Text("LOAD")}; home milestones {h.Text("STARTUP_MS")}"));
        }
        double boot = Median(runs.Select(r => r.Boot.Start / r.Empty.Start)), home = Median(runs.Select(r => r.Home.Start / r.Empty.Start));
        var loads = runs.SelectMany(r => new[] { r.Empty, r.Boot, r.Home }).Select(r => r.Stat("LOAD")).Where(double.IsFinite).ToList();
        Console.WriteLine(string.Create(c,
            $"window start: start-up to first frame / empty window, medians of {rounds} interleaved rounds: boot scene {boot:0.00}, home {home:0.00} " +
            $"({Median(runs.Select(r => r.Boot.Start)):0} ms and {Median(runs.Select(r => r.Home.Start)):0} ms vs {Median(runs.Select(r => r.Empty.Start)):0} ms; " +
            $"home pairs: {string.Join(" ", runs.Select(r => (r.Home.Start / r.Empty.Start).ToString("0.00", c)))}; load {loads.DefaultIfEmpty(double.NaN).Min():0}–{loads.DefaultIfEmpty(double.NaN).Max():0}) " +
            $"(goal <= 1.5 for home: {(home <= 1.5 ? "met" : "NOT met")})"));
        Directory.Delete(data, recursive: true);
        return _silent.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The frame target's partial redraw (the default at a frame cap) against frames drawn whole straight
    /// to the window (`TUNARA_FULL_REDRAW=1`), at the default cap: first a run with the redraw check, which
    /// draws every frame again whole and counts the frames that came out otherwise, then three interleaved
    /// pairs on the home screen and three playing the chart, whole against partial.
    /// </summary>
    private static void Redraw(string app, Func<double, string?, bool, bool, string[]> game, Dictionary<string, string> env, double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        Dictionary<string, string> With(params (string, string)[] extra)
        {
            var e = new Dictionary<string, string>(env);
            foreach (var (k, v) in extra)
                e[k] = v;
            return e;
        }
        var partial = With();
        var whole = With(("TUNARA_FULL_REDRAW", "1"));
        foreach (var (name, home) in new[] { ("home screen, bot playing", true), ("the chart above, bot playing", false) })
        {
            // At the default frame cap, where both presents redraw in part (swapped, uncapped frames are drawn whole).
            string[] Args() => home ? [.. game(seconds, "MHome", false, false), "--bot"] : game(seconds, null, true, false);
            var check = Measure(app, Args(), With(("TUNARA_REDRAW_CHECK", "1")));
            var rounds = new List<(RunFigures Whole, RunFigures Partial)>();
            for (int i = 0; i < 3; i++)
                rounds.Add((Measure(app, Args(), whole), Measure(app, Args(), partial)));
            string Of(Func<RunFigures, double> f, bool p) => string.Join(" / ", rounds.Select(r => f(p ? r.Partial : r.Whole).ToString("0.00", c)));
            var loads = rounds.SelectMany(r => new[] { r.Whole.Stat("LOAD"), r.Partial.Stat("LOAD") }).Where(double.IsFinite).ToList();
            Console.WriteLine(string.Create(c,
                $"window redraw, {name}, {seconds:0} s at the default cap: CPU ms per frame whole {Of(r => r.Stat("CPU_MS_PER_FRAME"), false)}, partial {Of(r => r.Stat("CPU_MS_PER_FRAME"), true)}; " +
                $"cores busy whole {Of(r => r.Stat("CPU_CORES"), false)}, partial {Of(r => r.Stat("CPU_CORES"), true)}; load {loads.DefaultIfEmpty(double.NaN).Min():0}–{loads.DefaultIfEmpty(double.NaN).Max():0}; " +
                $"redraw check (frames, differing, partial, share of the window redrawn): {check.Text("REDRAW_CHECK")}"));
        }
    }

    /// <summary>
    /// A stream of 30 notes a second (sixteenths at 450 beats a minute, the lanes in turn, a hold every
    /// other measure) for longer than the run, written by the bench into a song folder of its own with a
    /// shipped song's sound, played by the bot at the default frame cap: the frames that missed a refresh.
    /// The empty window capped at 60 gives the tail the machine itself has.
    /// </summary>
    private static void Stream(string app, string data, Dictionary<string, string> env, double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        var (chart, notes, _) = StreamChart.Write(Path.Combine(data, "songs", "Stream"), StreamChart.MeasuresFor(seconds + 10));
        string[] args = ["--seconds", seconds.ToString(c), "--frame-stats", "--data-dir", Path.Combine(data, "d"), "--play", chart, "--chart", "Hard", "--bot"];
        var empty = Measure(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bench.exe" : "Bench"), [BaselineWindows.EmptyArg, seconds.ToString(c), "60"], env);
        var game = Measure(app, args, env);
        bool met = game.Stat("FRAMES_LONG") == 0;
        Console.WriteLine(string.Create(c,
            $"window stream, {notes} notes at 30 a second (holds every other measure), {seconds:0} s at the default cap: {game.Text("FRAMES_LONG")} of {game.Text("FRAMES")} frames over 1.5 × the median " +
            $"(median {game.Text("FRAME_MEDIAN_MS")} ms, p99 {game.Text("FRAME_P99_MS")} ms, longest {game.Text("FRAME_MAX_MS")} ms; load {game.Text("LOAD")}); " +
            $"the empty window capped at 60 in the same time: {empty.Text("FRAMES_LONG")} over, longest {empty.Text("FRAME_MAX_MS")} ms, load {empty.Text("LOAD")} (goal 0 frames over: {(met ? "met" : "NOT met")})"));
    }

    /// <summary>
    /// The bot playing at the default cap for <paramref name="seconds"/> each, in the run of weeks (ads off, so
    /// the figures are of play) and in the stream chart: bytes allocated per frame on the frame thread, how many
    /// frames allocated at all, the collections of each generation, and the frames that missed a refresh.
    /// </summary>
    private static void Alloc(string app, string data, Dictionary<string, string> env, double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        var (chart, notes, _) = StreamChart.Write(Path.Combine(data, "songs", "Stream"), StreamChart.MeasuresFor(seconds + 10));
        var plays = new[]
        {
            ("the run of weeks", new[] { "--set-pref", GameControllerTunara.isShowAds_PlayerPrefs + "=0" }),
            (string.Create(c, $"the stream chart ({notes} notes, 30 a second)"), new[] { "--play", chart, "--chart", "Hard" }),
        };
        for (int i = 0; i < plays.Length; i++)
        {
            var (name, extra) = plays[i];
            var run = Measure(app, ["--seconds", seconds.ToString(c), "--frame-stats", "--data-dir", Path.Combine(data, "play" + i), "--bot", .. extra], env);
            double playBytes = run.Stat("PLAY_BYTES");
            Console.WriteLine(string.Create(c,
                $"window alloc, {name}, {seconds:0} s at the default cap, bot playing: {run.Text("BYTES_PER_FRAME")} B per frame, {run.Text("ALLOCATING_FRAMES")} of {run.Text("FRAMES")} frames allocated; " +
                $"frames of play (begun and ended in one week or chart, after its first 10 s of play; the results and panels between apart): {playBytes:0} B in all, {run.Text("ALLOCATING_PLAY_FRAMES")} of {run.Text("PLAY_FRAMES")} frames allocated; " +
                $"GC gen0/1/2 {run.Text("GC_COUNTS")}, {run.Text("FRAMES_LONG")} frames over 1.5 × the median (longest {run.Text("FRAME_MAX_MS")} ms), load {run.Text("LOAD")} (goal 0 B a frame of play: {(playBytes == 0 && run.Stat("PLAY_FRAMES") > 0 ? "met" : "NOT met")})"));
        }
    }

    /// <summary>Runs that ended without their figures (a crash, a time limit), named for the report.</summary>
    private static readonly List<string> _silent = [];

    /// <summary>One interleaved round of start-ups: the empty window, the player's build into the boot and the home scene, and the plain build's two.</summary>
    private sealed record Start(RunFigures Empty, RunFigures Boot, RunFigures Home, RunFigures PlainBoot, RunFigures PlainHome);

    private static void Report(double playSeconds, List<Start> starts,
        List<(RunFigures Empty, RunFigures Game, RunFigures? Replay)> pairs, List<(RunFigures Empty, RunFigures Game)> capped, bool replayable)
    {
        var c = CultureInfo.InvariantCulture;
        void Line(string figure, string value, string goal, bool met) =>
            Console.WriteLine(string.Create(c, $"window: {figure}: {value} (goal {goal}: {(met ? "met" : "NOT met")})"));
        // Each ratio with its pairs and the load its runs ended at.
        string PairsOf(IEnumerable<double> ratios) => "pairs: " + string.Join(" ", ratios.Select(r => r.ToString("0.00", c)));
        string LoadOf(IEnumerable<RunFigures> runs)
        {
            var l = runs.Select(r => r.Stat("LOAD")).Where(double.IsFinite).ToList();
            return l.Count == 0 ? "load ?" : string.Create(c, $"load {l.Min():0}–{l.Max():0}");
        }
        var playRuns = pairs.SelectMany(p => p.Replay is null ? new[] { p.Empty, p.Game } : [p.Empty, p.Game, p.Replay]).ToList();

        double cores = Median(capped.Select(p => p.Game.Stat("CPU_CORES")));
        double emptyCores = Median(capped.Select(p => p.Empty.Stat("CPU_CORES")));
        double cappedMedian = Median(capped.Select(p => p.Game.Stat("FRAME_MEDIAN_MS")));
        double cappedCpu = Median(capped.Select(p => p.Game.Stat("CPU_MS_PER_FRAME")));
        Line("CPU with default options (frame cap at the display's refresh, 60 under Xvfb), bot playing",
            string.Create(c, $"{cores:0.00} cores busy ({PairsOf(capped.Select(p => p.Game.Stat("CPU_CORES")))} against the empty window's {string.Join(" ", capped.Select(p => p.Empty.Stat("CPU_CORES").ToString("0.00", c)))}), frame median {cappedMedian:0.00} ms, CPU {cappedCpu:0.00} ms per frame (empty window capped at 60: {emptyCores:0.00} cores); medians of {capped.Count} runs of {playSeconds:0} s, {LoadOf(capped.SelectMany(p => new[] { p.Empty, p.Game }))}"),
            "<= 1.3 cores", cores <= 1.3);

        var cpuRatios = pairs.Select(p => p.Game.Stat("CPU_MS_PER_FRAME") / p.Empty.Stat("CPU_MS_PER_FRAME")).ToList();
        Console.WriteLine(string.Create(c,
            $"window: CPU time per frame of all threads (uncapped), game / empty window: {Median(cpuRatios):0.00} ({PairsOf(cpuRatios)}; {LoadOf(playRuns)}; game {Median(pairs.Select(p => p.Game.Stat("CPU_MS_PER_FRAME"))):0.00} ms, empty {Median(pairs.Select(p => p.Empty.Stat("CPU_MS_PER_FRAME"))):0.00} ms, replay {(replayable ? Median(pairs.Select(p => p.Replay!.Stat("CPU_MS_PER_FRAME"))) : double.NaN):0.00} ms; less swayed by load than wall time)"));

        var frameRatios = pairs.Select(p => p.Game.Stat("FRAME_MEDIAN_MS") / p.Empty.Stat("FRAME_MEDIAN_MS")).ToList();
        Line("frame time, game / empty window (uncapped, medians of each run)",
            string.Create(c, $"{Median(frameRatios):0.00} ({PairsOf(frameRatios)}; {LoadOf(playRuns)}; game {Median(pairs.Select(p => p.Game.Stat("FRAME_MEDIAN_MS"))):0.000} ms, empty {Median(pairs.Select(p => p.Empty.Stat("FRAME_MEDIAN_MS"))):0.000} ms)"),
            "<= 1.25", Median(frameRatios) <= 1.25);

        if (replayable)
        {
            var replayRatios = pairs.Select(p => p.Game.Stat("FRAME_MEDIAN_MS") / p.Replay!.Stat("FRAME_MEDIAN_MS")).ToList();
            Line("frame time, game / replay of its own draw list in raw Raylib-cs",
                string.Create(c, $"{Median(replayRatios):0.00} ({PairsOf(replayRatios)}; {LoadOf(playRuns)}; replay {Median(pairs.Select(p => p.Replay!.Stat("FRAME_MEDIAN_MS"))):0.000} ms)"),
                "<= 1.1", Median(replayRatios) <= 1.1);
        }
        else
            Console.WriteLine("window: frame time, game / replay: the draw list was not captured");

        double tail = Median(pairs.Select(p => p.Game.Stat("FRAME_P99_MS") / p.Game.Stat("FRAME_MEDIAN_MS")));
        double bytes = Median(pairs.Select(p => p.Game.Stat("BYTES_PER_FRAME")));
        double atRest = Median(starts.Select(s => s.Home.Stat("BYTES_PER_FRAME")));
        Line("p99 / median of the game's frame, and bytes allocated per rendered frame on the frame thread",
            string.Create(c, $"{tail:0.00} ({PairsOf(pairs.Select(p => p.Game.Stat("FRAME_P99_MS") / p.Game.Stat("FRAME_MEDIAN_MS")))}; {LoadOf(playRuns)}), {bytes:0.0} B per frame with the bot playing (every frame, the ends of plays too; `window alloc` tells the frames of play apart), {atRest:0.0} B per frame on the home screen at rest (GC gen0/1/2 of the last run {pairs[^1].Game.Text("GC_COUNTS")}; empty window p99 / median {Median(pairs.Select(p => p.Empty.Stat("FRAME_P99_MS") / p.Empty.Stat("FRAME_MEDIAN_MS"))):0.00})"),
            "<= 1.5 and 0 B", tail <= 1.5 && bytes == 0);

        double Ratio(Func<Start, RunFigures> run) => Median(starts.Select(s => run(s).Start / s.Empty.Start));
        double StartMs(Func<Start, RunFigures> run) => Median(starts.Select(s => run(s).Start));
        double boot = Ratio(s => s.Boot), home = Ratio(s => s.Home);
        Line("start-up to first frame / empty window (X already running; the player's build, ReadyToRun)",
            string.Create(c, $"boot scene {boot:0.00}, home {home:0.00} ({StartMs(s => s.Boot):0} ms and {StartMs(s => s.Home):0} ms vs {StartMs(s => s.Empty):0} ms; " +
                $"the plain dotnet build without ReadyToRun: boot {Ratio(s => s.PlainBoot):0.00}, home {Ratio(s => s.PlainHome):0.00}; medians of {starts.Count} interleaved runs; " +
                $"home {PairsOf(starts.Select(s => s.Home.Start / s.Empty.Start))}; {LoadOf(starts.SelectMany(s => new[] { s.Empty, s.Boot, s.Home }))})"),
            "<= 1.5 for home", home <= 1.5);
        // Where the home scene's start goes, from the app's own milestones (wall/CPU ms since the process began) in its median run.
        var homes = starts.Select(s => s.Home).Where(r => double.IsFinite(r.Start)).OrderBy(r => r.Start).ToList();
        if (homes.Count > 0)
            Console.WriteLine($"window: start-up milestones of the player's build into home (wall/CPU ms since the process began, median run): {homes[homes.Count / 2].Text("STARTUP_MS")}");

        double rss = Median(pairs.Select(p => p.Game.Stat("RSS_MB"))), emptyRss = Median(pairs.Select(p => p.Empty.Stat("RSS_MB")));
        Line(string.Create(c, $"resident after {playSeconds:0} s of play / empty window (the five-minute figure: `-- window long`)"),
            string.Create(c, $"{rss / emptyRss:0.00} ({rss:0} MB vs {emptyRss:0} MB; {PairsOf(pairs.Select(p => p.Game.Stat("RSS_MB") / p.Empty.Stat("RSS_MB")))}; {LoadOf(playRuns)})"), "<= 1.5", rss / emptyRss <= 1.5);
    }

    private const int MemoryRounds = 2;
    // A little past five minutes, so that the sample at five minutes is taken before either ends.
    private const double MemorySeconds = 310;

    /// <summary>
    /// Five minutes of play at the default cap with sound against the empty window, the two running side
    /// by side (started together on the same servers, so both see the same load), resident memory of each
    /// sampled every 30 s; two rounds. The ratio at five minutes, and how far each moved from minute 2 to 5.
    /// </summary>
    private static void MemoryRun(string app, string[] args, string self, Dictionary<string, string> env)
    {
        var c = CultureInfo.InvariantCulture;
        var rounds = new List<(List<(double T, double Mb)> Game, List<(double T, double Mb)> Empty, RunFigures GameRun, RunFigures EmptyRun)>();
        for (int r = 0; r < MemoryRounds; r++)
        {
            List<(double, double)> gameSamples = [], emptySamples = [];
            var empty = Task.Run(() => Measure(self, [BaselineWindows.EmptyArg, MemorySeconds.ToString(c), "60"], env, emptySamples, 30));
            var game = Measure(app, args, env, gameSamples, 30);
            rounds.Add((gameSamples, emptySamples, game, empty.Result));
        }
        static double At(List<(double T, double Mb)> samples, double t) =>
            samples.Where(s => s.T >= t - 5).Select(s => s.Mb).DefaultIfEmpty(double.NaN).First();
        var ratios = rounds.Select(r => At(r.Game, 300) / At(r.Empty, 300)).ToList();
        var drift = rounds.Select(r => At(r.Game, 300) - At(r.Game, 120)).ToList();
        var emptyDrift = rounds.Select(r => At(r.Empty, 300) - At(r.Empty, 120)).ToList();
        double ratio = Median(ratios), worstDrift = drift.DefaultIfEmpty(double.NaN).Max();
        string Mb(IEnumerable<double> v) => string.Join(" ", v.Select(x => x.ToString("+0.0;-0.0", c)));
        var loads = rounds.SelectMany(r => new[] { r.GameRun.Stat("LOAD"), r.EmptyRun.Stat("LOAD") }).Where(double.IsFinite).ToList();
        Console.WriteLine(string.Create(c,
            $"window: resident after 5 min of play / empty window, side by side: {ratio:0.00} ({Median(rounds.Select(r => At(r.Game, 300))):0.0} MB vs {Median(rounds.Select(r => At(r.Empty, 300))):0.0} MB; pairs: {string.Join(" ", ratios.Select(x => x.ToString("0.00", c)))}); " +
            $"from minute 2 to 5 the game {Mb(drift)} MB, the empty window {Mb(emptyDrift)} MB; load {loads.DefaultIfEmpty(double.NaN).Min():0}–{loads.DefaultIfEmpty(double.NaN).Max():0} as they ended (goal <= 1.5 and <= 0.5 MB from minute 2 to 5: {(ratio <= 1.5 && worstDrift <= 0.5 ? "met" : "NOT met")})"));
        foreach (var (r, i) in rounds.Select((r, i) => (r, i + 1)))
        {
            string Samples(List<(double T, double Mb)> v) => string.Join(" ", v.Select(s => string.Create(c, $"{s.T:0}s:{s.Mb:0.0}")));
            Console.WriteLine($"  round {i}: game {Samples(r.Game)}; empty window {Samples(r.Empty)}");
            Console.WriteLine($"  round {i}: {r.GameRun.Text("FRAMES")} frames, GCs gen0/1/2 {r.GameRun.Text("GC_COUNTS")}; at the end {r.GameRun.Text("MEMORY")}");
        }
    }

    internal static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        // Drops NaN and infinities, so missing figures and divisions by zero do not count. For an
        // even number of values the upper middle one is taken: the two capped runs 0.9 and 1.2
        // give 1.2, the worse of the two. No values at all give NaN.
        var v = values.Where(double.IsFinite).Order().ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    /// <summary>What one run printed: the time to its first-frame line and its TUNARA_ figures.</summary>
    private sealed record RunFigures(double Start, Dictionary<string, string> Stats)
    {
        /// <summary>
        /// The question mark for a missing figure is printed as it stands in texts, and in Stat it
        /// fails to parse and becomes NaN.
        /// </summary>
        public string Text(string name) => Stats.GetValueOrDefault(name, "?");

        public double Stat(string name) =>
            double.TryParse(Text(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
    }

    /// <summary>Runs a program on the bench's X server and reads its marker lines; optionally samples its resident memory.</summary>
    private static RunFigures Measure(string program, string[] args, Dictionary<string, string> env, List<(double, double)>? rss = null, double every = 30)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            info.Environment[k] = v;
        double start = double.NaN;
        var stats = new Dictionary<string, string>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        lock (_children)
            _children.Add(p);
        string? lastError = null;
        p.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
                lastError = e.Data;
        };
        p.BeginErrorReadLine();
        using var sampler = rss is null ? null : new Timer(_ =>
        {
            if (Resident(p.Id) is { } mb)
            {
                lock (rss)
                    rss.Add((sw.Elapsed.TotalSeconds, mb));
            }
        }, null, TimeSpan.FromSeconds(every), TimeSpan.FromSeconds(every));
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line == BaselineWindows.FirstFrameMarker && double.IsNaN(start))
                start = sw.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(StatPrefix, StringComparison.Ordinal) && line.IndexOf(' ') is > 0 and var space)
                stats[line[StatPrefix.Length..space]] = line[(space + 1)..];
        }
        if (!p.WaitForExit(60000))
            p.Kill(entireProcessTree: true);
        lock (_children)
            _children.Remove(p);
        int done = Interlocked.Increment(ref _runsDone);
        string what = $"{Path.GetFileName(program)} {string.Join(' ', args.Where(a => !a.StartsWith('/')))}";
        // The load as the run ended (the one-minute average: most of it the run's own time).
        stats["LOAD"] = LoadAverage().Split(' ')[0];
        var figures = new RunFigures(start, stats);
        if (stats.Count == 0 && !args.Contains("--capture-draw-list"))
            lock (_silent)
                _silent.Add($"{what} (exit {(p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "killed")}{(lastError is null ? "" : ": " + lastError)})");
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: run {done}/{_runsPlanned} ({what}): first frame {start:0} ms, frame median {figures.Text("FRAME_MEDIAN_MS")} ms, {figures.Text("CPU_CORES")} cores"));
        return figures;
    }

    private static double? Resident(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            {
                // The kernel gives this value in kB, so 204800 becomes 200 MB. A process that is
                // already gone has no status file or no such line, and the caller gets null and
                // skips the sample.
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>An Xvfb server of its own, started once for the whole bench.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServer Start()
        {
            var info = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server chooses a free display itself and writes its number to
            // standard output when it is ready for clients. Reading that line thus gives the
            // display's name and also waits for start-up; a null line means it ended first.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not say its display");
            return new XServer(p, ":" + number.Trim());
        }

        public void Dispose()
        {
            // Waits at most five seconds after the kill, so ending the bench cannot hang on the
            // server.
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }

    /// <summary>A private PulseAudio daemon with a null sink, so the game plays its sound as a player has it.</summary>
    private sealed class SoundServer : IDisposable
    {
        private readonly Process _process;
        private readonly string _root;

        private SoundServer(Process process, string root)
        {
            _process = process;
            _root = root;
        }

        public Dictionary<string, string> Environment => EnvironmentOf(_root);

        /// <summary>
        /// The daemon and the children get the same values, so both sides agree on the socket and
        /// neither touches the user's own PulseAudio settings.
        /// </summary>
        private static Dictionary<string, string> EnvironmentOf(string root) => new()
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_RUNTIME_DIR"] = Path.Combine(root, "run"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(root, "native"),
        };

        public static SoundServer? TryStart()
        {
            if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/pulseaudio"))
                return null;
            var root = Directory.CreateTempSubdirectory("tunara-bench-pulse-").FullName;
            foreach (var d in new[] { "home", "run", "config" })
                Directory.CreateDirectory(Path.Combine(root, d));
            // A runtime directory has to be accessible to its owner alone.
            File.SetUnixFileMode(Path.Combine(root, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var socket = Path.Combine(root, "native");
            var info = new ProcessStartInfo("/usr/bin/pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -n skips the default configuration, so only the two modules given here are loaded.
            // The daemon stays in the foreground, which makes the started process the one Dispose
            // kills, and the idle time of -1 keeps it alive between runs, when no window is
            // connected.
            foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disallow-module-loading", "--disable-shm=yes",
                         "--use-pid-file=no", "--log-target=stderr", "-L", "module-null-sink sink_name=bench_null rate=44100 channels=2",
                         "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}" })
                info.ArgumentList.Add(a);
            foreach (var (k, v) in EnvironmentOf(root))
                info.Environment[k] = v;
            var server = new SoundServer(Process.Start(info)!, root);
            server._process.OutputDataReceived += (_, _) => { };
            server._process.ErrorDataReceived += (_, _) => { };
            server._process.BeginOutputReadLine();
            server._process.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            // The socket's appearance is the sign that clients can connect. The wait ends early if
            // the daemon exits and gives up after 20 seconds; the caller then gets null and the
            // bench goes on without sound.
            while (!File.Exists(socket) && sw.Elapsed.TotalSeconds < 20 && !server._process.HasExited)
                Thread.Sleep(20);
            if (File.Exists(socket))
                return server;
            server.Dispose();
            return null;
        }

        public void Dispose()
        {
            // The daemon is ended before its folder is deleted, since its socket lies there. A
            // folder that cannot be removed is left behind rather than failing the bench.
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(5000);
            _process.Dispose();
            try
            {
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
