using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Tunara.Platform;
using Tunara.Platform.Desktop;

namespace Tunara.App;

/// <summary>Builds the engine for the command line's options and runs its frames until the window closes or the time is up.</summary>
public sealed class AppRunner : IScriptTarget
{
    private readonly AppOptions _options;
    private readonly ScriptPlayer? _script;
    private readonly ReplayFile? _replay;
    private readonly ReplaySource? _source;
    private ReplayDriver? _replayDriver;
    private string? _scratchFolder;
    private DesktopHost? _host;
    private Engine? _engine;
    private string _dataFolder = "";
    private volatile bool _stop;
    private readonly StopGuard _stopGuard = new();

    public AppRunner(AppOptions options, InputScript? script, ReplaySource? replay = null)
    {
        _options = options;
        _source = replay;
        _replay = replay?.Header;
        if (script is not null)
            _script = new ScriptPlayer(script.Steps);
        else if (replay is { Framed: false })
            _script = new ScriptPlayer(replay.Steps()) { Origin = null };
    }

    /// <summary>How long a replay may take to reach its run before it is given up.</summary>
    public const double ReplayBeginSeconds = 60;

    /// <summary>How long an older replay plays on after its last event when its run has not ended by then (a copy cut short).</summary>
    public const double ReplayTailSeconds = 10;

    public ExitCode Run()
    {
        try
        {
            return RunInFolder();
        }
        finally
        {
            RemoveScratchFolder();
            _stopGuard.Ended();
        }
    }

    // A replay plays in a folder of its own unless told otherwise, so watching a run changes none of the
    // player's totals, bests or replays.
    private string DataFolderOption()
    {
        if (_options.DataDir is { } dir)
            return dir;
        if (_replay is null)
            return DataFolders.Default();
        _scratchFolder = ReplayScratch.Create(Path.GetTempPath());
        // The player's own songs stay where they are: the replay of a run of one of them finds it there.
        try
        {
            SongLibrary.PlayerSongs = Path.Combine(DataFolders.Default(), "songs");
        }
        catch (NoDataFolderException)
        {
            // No folder of the player's: only the shipped songs can be replayed.
        }
        return _scratchFolder;
    }

    private void RemoveScratchFolder()
    {
        if (_scratchFolder is null)
            return;
        try
        {
            Directory.Delete(_scratchFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private int Fps => _options.Fps > 0 ? _options.Fps : _replay is { Fps: > 0 } r ? r.Fps : 60;

    /// <summary>
    /// The run, step by step: the data folder and its lock, the log, the engine's options, the window,
    /// the sound and the engine, the first scene and what the command line adds to it, the frames, and the end.
    /// </summary>
    private ExitCode RunInFolder()
    {
        if (ResolveDataFolder() is { } noFolder)
            return noFolder;
        // Taken before the log is opened, so a second copy leaves the first one's log alone too.
        using var folderLock = DataFolderLock.TryTake(_dataFolder, out bool inUse, out var lockRefusal);
        if (RefusedFolder(inUse, lockRefusal) is { } refused)
            return refused;
        // One scheduler for the run's background work: other cores in the window; headless and for a replay,
        // the engine's frame steps, so that such a run never depends on how busy the machine is.
        var work = _options.Headless || _replay is not null ? WorkScheduler.Stepped() : WorkScheduler.ThreadPool;
        using var stopSignals = StopSignals();
        using var fileLog = new FileLogSink(Path.Combine(_dataFolder, "tunara.log"));
        Console.CancelKeyPress += OnCancel;
        Engine? engine = null;
        try
        {
            if (_options.Headless)
                return Started(BuildEngine(work, fileLog, null, null), out engine) ?? PlayRun(engine!);
            var desktop = WindowOptions(work, out var placementProblem);
            var size = (desktop.Width, desktop.Height);
            // The scene's objects are built on another core while the window opens: the window's opening
            // is most of the start, and the build needs nothing of it. Stepped work (a replay) keeps one
            // thread, since its scheduler is the frames' own.
            var build = work.IsStepped ? null : BuildOnWorker(work, fileLog, size, placementProblem);
            if (build is null)
                _host!.DecodeAhead(ResourceFolder(), FirstScene);
            if (OpenWindow() is { } noWindow)
            {
                // The build is waited for and let go: the run never began, so nothing of it is kept, and a
                // fault of the build (logged) does not change what the run ends with.
                engine = Abandoned(build);
                return noWindow;
            }
            // The font goes to the GPU while the build may still be going on.
            _host!.FinishFontAhead();
            var built = build?.GetAwaiter().GetResult() ?? BuildEngine(work, fileLog, size, placementProblem);
            if (Started(built, out engine) is { } notStarted)
                return notStarted;
            engine!.MakeCurrent();
            // A kept size larger than this screen was made smaller as the window opened.
            engine.Screen.Resize(desktop.Width, desktop.Height);
            _host!.Attach(engine);
            ToastLogFailure(engine, fileLog);
            return PlayRun(engine);
        }
        catch (SceneFileException e)
        {
            Log.Error(e.Message);
            return ExitCode.BadInput;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            // The engine (and its sound device) goes before the window.
            engine?.Dispose();
            _host?.Dispose();
        }
    }

    /// <summary>Finds and makes the data folder; answers the exit code when there is none to be had.</summary>
    private ExitCode? ResolveDataFolder()
    {
        try
        {
            _dataFolder = Path.GetFullPath(DataFolderOption());
        }
        catch (NoDataFolderException e)
        {
            Console.Error.WriteLine($"error: {e.Message}.");
            return ExitCode.BadInput;
        }
        try
        {
            Directory.CreateDirectory(_dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The engine finds the folder unwritable and says so; the game plays without saving.
        }
        return null;
    }

    private ExitCode? RefusedFolder(bool inUse, string? lockRefusal)
    {
        if (inUse)
        {
            Console.Error.WriteLine($"error: Tunara is already running on the data folder {_dataFolder}; close it first or give another folder with --data-dir.");
            return ExitCode.BadInput;
        }
        if (lockRefusal is not null)
        {
            Console.Error.WriteLine($"error: {lockRefusal}; Tunara does not start without it, so that no second copy can run on the folder. Remove what is there or give another folder with --data-dir.");
            return ExitCode.BadInput;
        }
        return null;
    }

    /// <summary>The engine's folders, seed, size and log sinks; the build's line is written to each sink first.</summary>
    private EngineOptions EngineOptionsFor(WorkScheduler work, FileLogSink fileLog)
    {
        if (_options.Headless)
            fileLog.RunClock = () => TimeSpan.FromSeconds(_engine?.Clock.RealTime ?? 0);
        var engineOptions = new EngineOptions
        {
            DataFolder = _dataFolder,
            ResourceFolder = ResourceFolder(),
            // Headless, the seed is an input like any other: 1 unless given, so two runs of one command agree.
            Seed = _replay?.Seed ?? _options.Seed ?? (_options.Headless ? 1 : null),
            Work = work,
        };
        if (StartSize is { } headlessSize)
            (engineOptions.ScreenWidth, engineOptions.ScreenHeight) = headlessSize;
        engineOptions.LogSinks.Add(new ConsoleLogSink());
        engineOptions.LogSinks.Add(fileLog);
        // Before anything the engine says: which build this is, for a player's report.
        foreach (var sink in engineOptions.LogSinks)
            sink.Write(LogLevel.Info, AppVersion.LogLine());
        return engineOptions;
    }

    /// <summary>The size the command line or the replay asks for; null for the default or the window's last.</summary>
    private (int Width, int Height)? StartSize => _options.WindowSize ?? (_replay is { } rf ? (rf.Width, rf.Height) : null);

    /// <summary>
    /// The window's options (where the player last left it, or the asked size) and its host.
    /// <paramref name="placementProblem"/> is what was wrong
    /// with the kept placement, logged once the engine is up.
    /// </summary>
    private DesktopOptions WindowOptions(WorkScheduler work, out string? placementProblem)
    {
        placementProblem = null;
        var desktop = new DesktopOptions
        {
            TargetFps = _options.Fps,
            Work = work,
            ScreenshotFolder = _dataFolder,
            PrintFirstFrameMarker = _options.FirstFrameMarker || Environment.GetEnvironmentVariable("TUNARA_FIRST_FRAME_MARKER") == "1",
        };
        desktop.IconFile = Path.Combine(ResourceFolder(), "sprites", "app_icon.png");
        desktop.FrameRateFixed = _options.Fps != 0;
        if (StartSize is { } windowSize)
            (desktop.Width, desktop.Height) = windowSize;
        else if (_replay is null && WindowPlacement.Load(_dataFolder, out placementProblem) is { } last)
        {
            // Where the player last left it.
            (desktop.Width, desktop.Height) = (last.Width, last.Height);
            desktop.Position = (last.X, last.Y);
        }
        // A replay's window only shows the run: the recorded size, focus and input drive it, not the window's.
        desktop.FollowWindow = _replay is null;
        _host = new DesktopHost(desktop);
        return desktop;
    }

    /// <summary>Opens the window; answers the exit code when none opens.</summary>
    private ExitCode? OpenWindow()
    {
        try
        {
            _host!.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitCode.NoWindow;
        }
        return null;
    }

    /// <summary>The engine as the start left it: null when none was made; <see cref="Failed"/> when the run cannot go on.</summary>
    private sealed record Built(Engine? Engine, ExitCode? Failed);

    /// <summary>
    /// <see cref="BuildEngine"/> on a thread of its own, started now. It runs the same steps in the same
    /// order as on the main thread, and touches nothing of the window: the host is attached to the
    /// engine once both are ready.
    /// </summary>
    private Task<Built> BuildOnWorker(WorkScheduler work, FileLogSink fileLog, (int, int) size, string? placementProblem) =>
        Task.Factory.StartNew(() =>
        {
            // The first scene's images are decoded on other cores from now on, so the first frame only uploads them.
            _host!.DecodeAhead(ResourceFolder(), FirstScene);
            var built = BuildEngine(work, fileLog, size, placementProblem);
            // The scene's first starts (its saved documents read, its sounds started) go on this thread
            // too, before the first frame: what they ask of the window is taken when the host is attached.
            if (built is { Engine: { } engine, Failed: null })
                engine.RunPendingStarts();
            StartupPhases.Mark("starts");
            return built;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// The engine's options (the build's line first in the log), the sound, the engine and the first
    /// scene, built and awake; headless also its quiet device. In the window the engine takes the size
    /// asked for the window, <paramref name="windowSize"/> (the window may make it smaller as it opens).
    /// </summary>
    private Built BuildEngine(WorkScheduler work, FileLogSink fileLog, (int Width, int Height)? windowSize, string? placementProblem)
    {
        // One backend for the whole run: the device's, or the engine's silent one. The device opens on a
        // core of its own (its sound server takes a while to answer) while the options are made.
        bool wantSound = !_options.NoAudio && !_options.Headless;
        var opening = wantSound ? Task.Run(RaylibAudioBackend.TryOpen) : null;
        var engineOptions = EngineOptionsFor(work, fileLog);
        if (windowSize is { } size)
            (engineOptions.ScreenWidth, engineOptions.ScreenHeight) = size;
        // The scene types are looked up on another core too.
        var sceneTypes = work.Run(RegisterSceneTypes);
        // Leftovers of killed replays go on another core too: the system's temporary folder can hold many
        // thousands of entries, and nothing of this run needs them gone.
        work.Run(() => ReplayScratch.Sweep(Path.GetTempPath()));
        work.Run(Animator.PrepareAccessors);
        var device = opening?.GetAwaiter().GetResult();
        if (device is not null)
            engineOptions.Audio = device;
        StartupPhases.Mark("audio");
        var engine = new Engine(engineOptions);
        try
        {
            _engine = engine;
            ReportStart(engine, wantSound, device);
            foreach (var (key, value) in _options.Prefs)
                Prefs.SetInt(key, value);
            foreach (var problem in sceneTypes.Result)
                Log.Warning(problem);
            if (placementProblem is not null)
                Log.Warning(placementProblem);
            if (_options.Headless)
            {
                engine.DeviceEffects = new QuietDeviceEffects();
                ToastLogFailure(engine, fileLog);
            }
            if (CheckedFirstScene(engine) is not { } first)
                return new Built(engine, ExitCode.BadInput);
            StartupPhases.Mark("engine");
            engine.LoadScene(first);
            StartupPhases.Mark("scene");
            // The director has logged why, naming the file and the place.
            return new Built(engine, Scenes.Active.Name != first ? ExitCode.BadInput : null);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The engine a build made, once it is over; null when it made none or failed (and let its engine go).</summary>
    private static Engine? Abandoned(Task<Built>? build)
    {
        try
        {
            return build?.GetAwaiter().GetResult().Engine;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    /// <summary>Takes the built engine; answers the exit code when the start failed.</summary>
    private static ExitCode? Started(Built built, out Engine? engine)
    {
        engine = built.Engine;
        return built.Failed;
    }

    /// <summary>The command line's objects, then the frames until the run ends, and what the run prints at its end.</summary>
    private ExitCode PlayRun(Engine engine)
    {
        if (AddRunObjects(out var bot) is { } badRun)
            return badRun;
        RunFrames(engine);
        return EndRun(engine, bot);
    }

    /// <summary>The start's first lines: the folders, and how the run sounds.</summary>
    private void ReportStart(Engine engine, bool wantSound, RaylibAudioBackend? device)
    {
        Log.Info($"Tunara starting; data folder {_dataFolder}, resources {engine.ResourceFolder}");
        if (_options.NoAudio && !_options.Headless)
            Log.Info("Sound is off (--no-audio): the game runs silent.");
        if (wantSound && device is null)
            Log.Warning("No audio device could be opened; the game runs without sound.");
        if (device is not null)
            Log.Info(FormattableString.Invariant($"Sound device buffer: {device.OutputLatency * 1000:0.#} ms (added to the player's offset)."));
    }

    /// <summary>A program without a console (the Windows build) has no other way to tell the player that its log cannot be written.</summary>
    private static void ToastLogFailure(Engine engine, FileLogSink fileLog)
    {
        if (fileLog.Failure is { } logFailure)
            engine.DeviceEffects?.ShowToast(logFailure);
    }

    /// <summary>
    /// The scene to start in, once the scene list, the asked scene and the replay's song have been
    /// checked; null (the fault logged) when the run cannot start.
    /// </summary>
    private string? CheckedFirstScene(Engine engine)
    {
        IReadOnlyList<string> buildList;
        try
        {
            buildList = Scenes.BuildList;
        }
        catch (SceneFileException e)
        {
            // Logged while the engine lives, so the message reaches the log file as well as the console.
            Log.Error(e.Message);
            return null;
        }
        var listFile = Path.Combine(engine.ResourceFolder, "scenes", "build.json");
        if (buildList.Count == 0)
        {
            Log.Error($"{listFile}: $.scenes: the scene list names no scene (or is missing); nothing to run.");
            return null;
        }
        if (_options.Scene is { } asked && !buildList.Contains(asked))
        {
            Log.Error($"--scene {asked}: no such scene in the scene list {listFile} ({string.Join(", ", buildList)}).");
            return null;
        }
        if (_source is { Framed: false, Header.Fps: 0 })
            Log.Warning($"{_source.File} was written by an earlier build in the window: it plays by its events' times, so its figures can differ from the recorded ones where a press sat within a frame of a judgement's edge.");
        if (_source is { CutShort: true })
            Log.Warning($"{_source.File} ends part-way through a line (a copy cut short?): it plays up to its last whole line.");
        if (_replay?.FreePlaySong is { } song && ReplayRun.SongProblem(song, _replay.FreePlayChart) is { } songProblem)
        {
            Log.Error($"{_source!.File}: {songProblem}");
            return null;
        }
        return FirstScene(buildList)!;
    }

    /// <summary>
    /// What the command line adds to the first scene: the chart launcher, the bot, the replay's driver or
    /// the recorder of the runs played. Answers the exit code when a chart or song it names is not there.
    /// </summary>
    private ExitCode? AddRunObjects(out GameBot? bot)
    {
        bot = null;
        // Made before the bot, so the chart is chosen before the bot presses Start.
        if (_options.Play is { } play && AddChartLauncher(play) is { } noChart)
            return noChart;
        if (_options.Bot && AddBot(out bot) is { } noSong)
            return noSong;
        if (_replay is not null)
            AddReplayDriver();
        else if (!_options.Bot)
        {
            var recorder = new SceneObject("Run recorder").AddComponent<RunRecorder>();
            recorder.folder = Path.Combine(_dataFolder, "replays");
            recorder.fps = _options.Headless ? Fps : 0;
        }
        return null;
    }

    private ExitCode? AddChartLauncher(string play)
    {
        if (SongLibrary.ForChartFile(play, _options.ChartName, out var why) is not { } found)
        {
            Log.Error($"--play {ControlText.Escape(play)}: {why}.");
            return ExitCode.BadInput;
        }
        var launcher = new SceneObject("Chart launcher").AddComponent<ChartLauncher>();
        launcher.song = found.Song;
        launcher.chart = found.Chart;
        launcher.straightIn = !_options.Bot;
        // Without a time limit a run no one watches ends with its chart.
        launcher.quitAfterRun = (_options.Bot || _options.Headless) && _options.Seconds is null && _options.Frames is null;
        return null;
    }

    private ExitCode? AddBot(out GameBot bot)
    {
        bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.missRate = _options.MissRate;
        bot.readSeconds = _options.BotReads;
        bot.losesWeek = _options.BotLosesWeek ?? -1;
        if (_options.BotFreePlay is { } name)
        {
            if (SongLibrary.Find(name) is not { } freeSong)
            {
                Log.Error($"--bot-free-play {ControlText.Escape(name)}: no song of that name in the free-play list.");
                return ExitCode.BadInput;
            }
            bot.freePlaySong = freeSong;
        }
        bot.seed = _options.Seed ?? 1;
        return null;
    }

    private void AddReplayDriver()
    {
        _replayDriver = new SceneObject("Replay").AddComponent<ReplayDriver>();
        _replayDriver.seed = _replay!.Seed;
        _replayDriver.bindings = _replay.Bindings;
        _replayDriver.freePlaySong = _replay.FreePlaySong ?? "";
        _replayDriver.freePlaySpeed = _replay.FreePlaySpeed;
        _replayDriver.weekStart = _replay.WeekStart;
        _replayDriver.freePlayChart = _replay.FreePlayChart ?? "";
        _replayDriver.freePlayRate = _replay.Rate;
        _replayDriver.freePlayJudge = _replay.Judge;
        _replayDriver.framed = _source!.Framed;
    }

    /// <summary>
    /// After the last frame: a scene fault or a replay that went wrong exits 2; otherwise the bot's and the
    /// replay's figures are printed, quit is raised while everything is alive, and the window's place is kept.
    /// </summary>
    private ExitCode EndRun(Engine engine, GameBot? bot)
    {
        // A scene the game went on to load was unusable: the director has logged it, naming the file and the place.
        if (engine.SceneFault is not null)
        {
            engine.RaiseQuit();
            return ExitCode.BadInput;
        }
        if (bot is not null)
        {
            Console.Out.WriteLine(bot.Tally.ToString());
            foreach (var line in bot.Tally.PressLines())
                Console.Out.WriteLine(line);
            if (bot.LastRunLine is { } runLine)
                Console.Out.WriteLine(runLine);
        }
        if (_replayDriver is not null && EndReplay(engine) is { } badReplay)
            return badReplay;
        // Quit is announced while everything is still alive; the window and the device go after.
        engine.RaiseQuit();
        if (_replay is null && _host?.Placement is { } placement)
            new WindowPlacement(placement.X, placement.Y, placement.Width, placement.Height).Save(_dataFolder);
        return ExitCode.Ok;
    }

    private ExitCode? EndReplay(Engine engine)
    {
        var driver = _replayDriver!;
        if (driver.Origin is null && !_stop)
        {
            Log.Error($"{_source!.File}: the replay's run never began: the game scene did not reach its tap-to-play panel within {ReplayBeginSeconds:0} s.");
            engine.RaiseQuit();
            return ExitCode.BadInput;
        }
        if (_replayFault)
        {
            engine.RaiseQuit();
            return ExitCode.BadInput;
        }
        if (_replay!.Cut is { } cut)
            Log.Warning(FormattableString.Invariant($"{_source!.File} keeps only the first {cut:0.#} s of its run (the run outgrew the size a replay may have): the figures are those of that part."));
        Console.Out.WriteLine("replay: " + driver.Tally);
        return null;
    }

    private void RunFrames(Engine engine)
    {
        double? seconds = _options.Seconds;
        long? frames = _options.Frames;
        var shots = _options.Screenshots.OrderBy(s => s.Time).ToList();
        int nextShot = 0;
        var captures = _options.DrawListCaptures.OrderBy(s => s.Time).ToList();
        int nextCapture = 0;
        float fixedDelta = _options.Headless ? 1f / Fps : 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        var frameTimes = _options.FrameStats ? new List<double>(1 << 16) : null;
        var stats = _options.FrameStats ? new FrameStats() : null;
        while (!_stop && !engine.QuitRequested && engine.SceneFault is null)
        {
            if (_host is not null)
            {
                if (_host.CloseRequested)
                    break;
            }
            double now = engine.Clock.RealTime;
            if (seconds is { } limit && now >= limit - 1e-9)
                break;
            if (frames is { } count && frame >= count)
                break;
            float? replayed = null;
            if (_replayDriver is not null)
            {
                if (ReplayFrame(engine, now) is not { } length)
                    break;
                if (!float.IsNaN(length))
                    replayed = length;
            }
            else
                _script?.Feed(now, engine.Input, this);
            while (nextShot < shots.Count && shots[nextShot].Time <= now + 1e-9)
                Screenshot(shots[nextShot++].File);
            while (nextCapture < captures.Count && captures[nextCapture].Time <= now + 1e-9)
            {
                if (Resolve(captures[nextCapture++].File) is { } capture)
                    _host?.RequestDrawListCapture(capture);
            }
            _host?.Poll(engine);

            float delta;
            if (_host is null)
                delta = replayed ?? fixedDelta;
            else
            {
                double t = clock.Elapsed.TotalSeconds;
                float wall = frame == 0 ? 1f / 60 : (float)(t - last);
                last = t;
                // The first frames load textures and warm the JIT; they say nothing of the steady cost.
                if (frame > 30)
                    frameTimes?.Add(wall * 1000.0);
                if (frame == 31)
                    stats?.Begin();
                // A replay's run takes its recorded lengths; the window's own time only paces it.
                delta = replayed ?? wall;
            }
            int? play = stats is null ? null : PlayRunning();
            engine.Step(delta);
            if (frame >= 31)
                stats?.EndFrame(inPlay: play is not null && play == PlayRunning());
            frame++;
        }
        if (frameTimes is { Count: > 0 })
            stats!.Print(frameTimes, _host?.Textures, engine.Audio);
        if (stats is not null && StartupPhases.Describe() is { Length: > 0 } phases)
            Console.Out.WriteLine("TUNARA_STARTUP_MS " + phases);
    }

    // The play under way (the controller's count), or null between plays: a frame that begins and ends in
    // the same play is a frame of play for the figures.
    private static int? PlayRunning() =>
        GameControllerTunara.Instance is { gameState: GameState.PLAYING } game && game.IsAlive() ? game.PlayCount : null;

    private FrameReader? _frames;
    private readonly ReplayFrame _frame = new();
    private double? _lingerUntil;

    /// <summary>
    /// The input of a replay's coming frame, and its length once the run has begun (a replay of frames);
    /// null when the replay is over. Before the run the frames take their own time (the window's, or the
    /// simulated clock's), which <see cref="float.NaN"/> says.
    /// </summary>
    private float? ReplayFrame(Engine engine, double now)
    {
        var driver = _replayDriver!;
        if (driver.Origin is null)
        {
            if (now >= ReplayBeginSeconds)
                return null;
            _script?.Feed(now, engine.Input, this);
            return float.NaN;
        }
        if (_script is not null)
        {
            // An older replay: its events by their times, until its run is over or its events are long past.
            _script.Origin = driver.Origin;
            _script.Feed(now, engine.Input, this);
            if (_script.Finished && (driver.RunOver || now - driver.Origin.Value >= _script.LastTime + ReplayTailSeconds))
                return null;
            return float.NaN;
        }
        _frames ??= _source!.Frames();
        if (_lingerUntil is { } until)
            return now >= until ? null : float.NaN;
        bool more;
        try
        {
            more = _frames.Next(_frame);
        }
        catch (UsageException e)
        {
            // The file was checked when it was loaded; one changed since is given up where it went wrong.
            Log.Error(e.Message);
            _replayFault = true;
            return null;
        }
        if (!more)
        {
            // The recorded frames are over: the figures stand, and the end stays on screen for half a second.
            driver.Freeze();
            _lingerUntil = now + 0.5;
            return float.NaN;
        }
        _exactPlayer.FeedHeld(engine.Input);
        foreach (var step in _frame.Steps)
            _exactPlayer.DeliverExact(step, engine.Input, this);
        driver.NextFrame(_frame.Values);
        KeepPace(_frame.Length);
        return _frame.Length;
    }

    private System.Diagnostics.Stopwatch? _paceClock;
    private double _paced;

    /// <summary>
    /// In the window, a machine faster than the recording's waits out the rest of each recorded frame, so
    /// the run is shown at its own pace; a slower one shows it more slowly. What the run does never depends on it.
    /// </summary>
    private void KeepPace(float length)
    {
        if (_host is null)
            return;
        _paceClock ??= System.Diagnostics.Stopwatch.StartNew();
        double ahead = _paced - _paceClock.Elapsed.TotalSeconds;
        // Far behind (a stall, a slow machine): no catching up in a rush.
        if (ahead < -0.25)
            _paced = _paceClock.Elapsed.TotalSeconds;
        else if (ahead > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
        _paced += length;
    }

    private readonly ScriptPlayer _exactPlayer = new([]);
    private bool _replayFault;

    /// <summary>A relative name inside the data folder, refused when a folder on its way there is a link out of it.</summary>
    private string? Resolve(string file)
    {
        if (Path.IsPathRooted(file))
            return file;
        if (SafeFile.LinkOnTheWay(_dataFolder, file) is { } link)
        {
            Log.Error($"{file} is not written: {link} is a link, and what the game writes stays inside the data folder {_dataFolder}.");
            return null;
        }
        return Path.Combine(_dataFolder, file);
    }

    public void Screenshot(string file)
    {
        if (_host is null)
        {
            Log.Warning($"Screenshot {file} skipped: screenshots are impossible without a window (--headless).");
            return;
        }
        if (Resolve(file) is { } path)
            _host.RequestScreenshot(path);
    }

    public void Quit() => _stop = true;

    public void PauseApplication(bool paused) => _engine?.RaisePause(paused);

    public void Resize(int width, int height)
    {
        _host?.SetSize(width, height);
        // A replay's run takes the recorded size at once, whatever the window manager makes of the window.
        if (_host is null || _replay is not null)
            _engine?.Screen.Resize(width, height);
    }

    /// <summary>
    /// SIGTERM and SIGHUP (a log-out, a shut-down, <c>kill</c>, a closed terminal) end the game as closing the
    /// window does: the frame loop stops at its next turn, and quit saves and summaries follow on the main thread.
    /// A game that has not stopped when the <see cref="StopGuard"/>'s grace is over is ended all the same.
    /// </summary>
    private IDisposable StopSignals()
    {
        var registrations = new List<IDisposable>();
        foreach (var (signal, name, number) in new[] { (PosixSignal.SIGTERM, "SIGTERM", 15), (PosixSignal.SIGHUP, "SIGHUP", 1) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _stop = true;
                    _ = _stopGuard.Requested(name, number);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not a signal of this system.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> list) : IDisposable
    {
        public void Dispose() => list.ForEach(r => r.Dispose());
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The frame loop ends at its next turn, so quit is raised on the main thread before anything goes.
        e.Cancel = true;
        _stop = true;
        _ = _stopGuard.Requested("SIGINT", 2);
    }

    private string ResourceFolder() =>
        _options.ResourceDir is { } dir ? Path.GetFullPath(dir) : ShippedResources(AppContext.BaseDirectory);

    /// <summary>
    /// The resources the build ships: beside the program, or, in a macOS app bundle (the program in
    /// Contents/MacOS), in the bundle's Contents/Resources, where the bundle keeps what is not code.
    /// </summary>
    public static string ShippedResources(string programFolder)
    {
        var beside = Path.Combine(programFolder, "resources");
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programFolder));
        if (!Directory.Exists(beside) && folder is { Name: "MacOS", Parent: { Name: "Contents" } contents })
        {
            var bundled = Path.Combine(contents.FullName, "Resources", "resources");
            if (Directory.Exists(bundled))
                return bundled;
        }
        return Path.GetFullPath(beside);
    }

    /// <summary>The scene the run starts in: the asked one, the home scene for the bot and replays, else the list's first.</summary>
    private string? FirstScene(IReadOnlyList<string> buildList) =>
        _options.Scene ?? ((_options.Bot || _replay is not null || _options.Play is not null) && buildList.Contains(MoveToScene.HomeScene) ? MoveToScene.HomeScene : buildList.Count > 0 ? buildList[0] : null);

    /// <summary>Registers the scene types; answers the problems to log (it runs before the engine and its log exist).</summary>
    private static List<string> RegisterSceneTypes()
    {
        var problems = new List<string>();
        foreach (var a in SceneTypeAssemblies(AppContext.BaseDirectory, problems))
            TypeRegistry.RegisterAssembly(a);
        return problems;
    }

    /// <summary>
    /// The program's assembly, the named scene assemblies and every assembly of the game's own they
    /// reference that sits in <paramref name="baseDir"/>. Signed assemblies (the framework's, the
    /// packages') are never followed: a self-contained build has the whole framework beside the
    /// program, and scanning its types cost a fifth of a second at every start.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026",
        Justification = "Only the game's own assemblies are followed, and the trimmed release keeps them whole with their references to each other.")]
    public static List<Assembly> SceneTypeAssemblies(string baseDir, List<string>? problems = null)
    {
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>();
        var result = new List<Assembly>();
        queue.Enqueue(typeof(AppRunner).Assembly);
        // Assemblies whose types only scene files name are not referenced by the program's code, so name them here.
        foreach (var a in SceneAssemblies.All)
            queue.Enqueue(a);
        while (queue.TryDequeue(out var a))
        {
            if (!seen.Add(a.FullName ?? a.GetName().Name ?? ""))
                continue;
            result.Add(a);
            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.GetPublicKeyToken() is { Length: > 0 } || !File.Exists(Path.Combine(baseDir, name.Name + ".dll")))
                    continue;
                try
                {
                    queue.Enqueue(Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
                {
                    problems?.Add($"The assembly {name.Name} could not be loaded: {e.Message}");
                }
            }
        }
        return result;
    }
}
