namespace Tunara.Platform;

/// <summary>
/// One world: scenes, behaviours, routines, time, input, resources and the backend. The static
/// facades (<see cref="Time"/>, <see cref="Log"/>, <see cref="Random"/>, <see cref="Resources"/>,
/// <see cref="Scenes"/>, <see cref="Prefs"/>, <see cref="Application"/>) forward to the current engine.
/// </summary>
public sealed class Engine : IDisposable
{
    // The current engine flows with the execution context, so tests on parallel threads each see their
    // own, and worker threads that an engine's code starts see the engine that started them.
    private static readonly AsyncLocal<Engine?> _current = new();
    private static Engine? _lastCreated;

    /// <summary>The engine whose step runs on this thread, if any; always the current engine while it is set.</summary>
    [ThreadStatic]
    private static Engine? _stepping;
    private long _serial;
    private bool _disposed;

    /// <summary>The engine the facades talk to; the most recently made one that is not disposed.</summary>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("no engine is running: create an Engine first");

    internal static Engine? CurrentOrNull
    {
        get
        {
            // Inside a step (nearly every call: a facade read per behaviour per frame) the thread knows
            // its engine without the execution context's lookup.
            var e = _stepping ?? _current.Value ?? _lastCreated;
            return e is { _disposed: false } ? e : null;
        }
    }

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Logger = new Logger([.. options.LogSinks]);
        DataFolder = DataFolders.Prepare(options.DataFolder ?? DataFolders.Default());
        ResourceFolder = Path.GetFullPath(options.ResourceFolder ?? Path.Combine(AppContext.BaseDirectory, "resources"));
        Rng = options.Seed is { } seed ? new System.Random(seed) : new System.Random();
        Audio = options.Audio ?? new NullAudioBackend();
        StrictSceneLoads = options.StrictSceneLoads;
        Work = options.Work ?? WorkScheduler.Stepped();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneDirector(this);
        Resources = new ResourceCache(this);
        Copier = new ObjectCopier(this);
        Input = new InputState();
        var writeProblem = DataFolders.WriteProblem(DataFolder);
        DataWritable = writeProblem is null;
        if (writeProblem is not null)
            Logger.Write(LogLevel.Warning, $"The data folder {DataFolder} cannot be written ({writeProblem}); the game plays, but preferences and saves last only until it quits.");
        else
            AtomicFile.SweepLeftovers(DataFolder);
        Prefs = new PrefsStore(Path.Combine(DataFolder, "prefs.json"), DataWritable);
        Colliders = new ColliderSet();
        RenderList = new RenderList();
        DebugLines = new DebugLines(Clock);
        Haptics = new Haptics(this);
        MakeCurrent();
    }

    public Logger Logger { get; }
    public Clock Clock { get; }
    public string DataFolder { get; }

    /// <summary>Whether files can be written in <see cref="DataFolder"/>; checked once at start, when a read-only
    /// folder is reported in one warning and the stores keep their data in memory without trying to write.</summary>
    public bool DataWritable { get; }
    public string ResourceFolder { get; }
    public IAudioBackend Audio { get; }

    /// <summary>Where this engine's background work runs; stepped work runs at each frame's work step, before the scene loads.</summary>
    public WorkScheduler Work { get; }
    public ScreenState Screen { get; }
    public InputState Input { get; }

    /// <summary>The 2D colliders that raycasts search.</summary>
    public ColliderSet Colliders { get; }

    /// <summary>Sprite and mesh renderers and particle effects, in drawing order on request.</summary>
    public RenderList RenderList { get; }

    /// <summary>Lines for the debug overlay.</summary>
    public DebugLines DebugLines { get; }

    /// <summary>What a vibration does here: a rumble of the connected gamepads and a small kick of the widgets that follow it.</summary>
    public Haptics Haptics { get; }

    /// <summary>Where vibrations, shares and toasts go (the desktop window, or quiet); null leaves them as log lines.</summary>
    public IDeviceEffects? DeviceEffects { get; set; }

    private readonly List<IEngineService> _services = [];

    /// <summary>The services the frame loop runs at each input step, in the order they were added.</summary>
    public IReadOnlyList<IEngineService> Services => _services;

    public void AddService(IEngineService service) => _services.Add(service);

    /// <summary>The service of type <typeparamref name="T"/>, made with <paramref name="make"/> and added when there is none yet.</summary>
    public T Service<T>(Func<Engine, T> make) where T : class, IEngineService
    {
        foreach (var s in _services)
        {
            if (s is T t)
                return t;
        }
        var made = make(this);
        _services.Add(made);
        return made;
    }
    internal System.Random Rng { get; set; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal SceneDirector Scenes { get; }
    internal ResourceCache Resources { get; }
    internal ObjectCopier Copier { get; }
    internal PrefsStore Prefs { get; }
    internal bool StrictSceneLoads { get; }

    /// <summary>Draws and plays a frame; set by the desktop host, absent headless.</summary>
    public IFrameBackend? Backend { get; set; }

    /// <summary>Delivers the frame's pointer and key events to UI widgets; installed by the UI layer.</summary>
    public IInputDispatcher? InputDispatcher { get; set; }

    private UiSystem? _ui;

    /// <summary>Cameras, canvases and the pointer state of the UI; made when first needed.</summary>
    internal UiSystem Ui => _ui ??= new UiSystem(this);

    /// <summary>The UI system if anything has needed it yet.</summary>
    internal UiSystem? UiIfMade => _ui;

    /// <summary>Raised when the application is paused (true) or resumes (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised once when the application quits, before anything is torn down.</summary>
    public event Action? Quitting;

    /// <summary>Raised after a scene has replaced the loaded ones.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The first scene load of the run that failed on an unusable file (logged when it happened), or null.</summary>
    public SceneFileException? SceneFault { get; internal set; }

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Whether the application is paused (a full-screen ad, a lost window focus).</summary>
    public bool IsPaused { get; private set; }

    private bool _quitRaised;

    internal long NextSerial() => ++_serial;

    /// <summary>Makes this the engine that the facades of the calling thread (and threads it starts) talk to.</summary>
    public void MakeCurrent()
    {
        _current.Value = this;
        if (_stepping is not null)
            _stepping = this;
        _lastCreated = this;
    }

    /// <summary>Runs one frame in the fixed order: time, input, physics, starts and frame calls, routines, late starts, background work, scene loads, backend.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(_current.Value, this))
            MakeCurrent();
        var outer = _stepping;
        _stepping = this;
        try
        {
            StepFrame(realDelta);
        }
        finally
        {
            _stepping = outer;
        }
    }

    private void StepFrame(float realDelta)
    {
        Clock.Advance(realDelta);
        // Sound moves on before anything reads it: what plays stands where it is at this frame's time, and
        // what starts this frame starts from there.
        Audio.Frame(realDelta);

        IEngineService? capture = null;
        foreach (var s in _services)
        {
            if (Captures(s))
            {
                capture = s;
                break;
            }
        }
        Input.BeginFrame(capture is not null);
        if (capture is not null)
        {
            try
            {
                capture.Dispatch(Input.FrameEvents);
            }
            catch (Exception e)
            {
                ServiceFault(capture, e);
            }
        }
        else
        {
            InputDispatcher?.Dispatch(this, Input.FrameEvents);
            // The keys and pad buttons go down the layer stack after the pointer's clicks, so an overlay
            // a click opened takes this frame's keys already.
            Input.Layers.Dispatch(Input, Logger);
        }
        // By index: a service's tick may add another, which then runs from this frame on.
        for (int i = 0; i < _services.Count; i++)
        {
            try
            {
                _services[i].Tick();
            }
            catch (Exception e)
            {
                ServiceFault(_services[i], e);
            }
        }

        int steps = Clock.TakePhysicsSteps();
        if (steps > 0)
        {
            Lifecycle.RunPendingStarts();
            for (int i = 0; i < steps; i++)
                Lifecycle.PhysicsPass();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.FramePass();

        Routines.Pass();

        Lifecycle.RunPendingStarts();

        // Work started before this point (stepped schedulers only) runs now, so a scene read this frame is
        // ready for the load step and takes effect at the end of the next frame.
        Work.RunDue();
        Scenes.ApplyLoads();
        Lifecycle.RunPendingStarts();

        Lifecycle.Compact();
        Routines.Compact();
        Input.EndFrame();
        Backend?.Frame(this);
    }

    // Services are guarded as behaviours are: a fault stays inside its call and the frame goes on. A service
    // that fails once will most likely fail every frame, so each one is reported once, with its first fault.
    private readonly HashSet<IEngineService> _faultedServices = new(ReferenceEqualityComparer.Instance);

    private bool Captures(IEngineService s)
    {
        try
        {
            return s.CapturesInput;
        }
        catch (Exception e)
        {
            ServiceFault(s, e);
            return false;
        }
    }

    private void ServiceFault(IEngineService s, Exception e)
    {
        if (_faultedServices.Add(s))
            Logger.Write(LogLevel.Error, $"The engine service {s.GetType().FullName} failed; the frame goes on, and its later faults are not logged again: {e}");
    }

    /// <summary>The window's focus (lost, minimised) as a reason to pause; what <see cref="RaisePause"/> stands for.</summary>
    public const string FocusReason = "focus";

    private readonly HashSet<string> _pauseReasons = [];

    /// <summary>The window lost its focus (true) or has it back (false); see <see cref="SetPaused"/>.</summary>
    public void RaisePause(bool paused) => SetPaused(FocusReason, paused);

    /// <summary>
    /// Holds (true) or lets go (false) one reason to pause: the window's focus, a full-screen ad. The
    /// application is paused while any reason holds; the pause notification is raised when the first
    /// reason comes and the resume notification when the last one goes, so focus coming back under an
    /// ad that is still up resumes nothing.
    /// </summary>
    public void SetPaused(string reason, bool paused)
    {
        bool changed = paused ? _pauseReasons.Add(reason) : _pauseReasons.Remove(reason);
        if (!changed || _pauseReasons.Count > (paused ? 1 : 0))
            return;
        IsPaused = paused;
        Raise(Paused, paused);
    }

    /// <summary>Raises the quit notification once.</summary>
    public void RaiseQuit()
    {
        if (_quitRaised)
            return;
        _quitRaised = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RaiseSceneLoaded(Scene scene) => Raise(SceneLoaded, scene);

    /// <summary>
    /// An exception that escaped a behaviour's hook or a routine. An unusable resource file read on the way
    /// (a <see cref="SceneFileException"/>) is the run's scene fault, as at a scene load: logged once by its
    /// message, and the app ends on it; anything else is logged with its stack.
    /// </summary>
    internal void HookFault(Exception e)
    {
        if (e is SceneFileException fault)
        {
            if (SceneFault is null)
            {
                SceneFault = fault;
                Logger.Write(LogLevel.Error, fault.Message);
            }
            return;
        }
        Log.Exception(e);
    }

    private static void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler is null)
            return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<T>)d)(arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Loads a scene of the scene list at once (the first scene of a run, tests).</summary>
    public void LoadScene(string name) => Scenes.LoadNow(name);

    /// <summary>
    /// Runs the pending first starts now, before the first frame, as the frame's own start step would
    /// (the window's start runs them while the window opens; they see the clock before its first frame).
    /// </summary>
    public void RunPendingStarts() => Lifecycle.RunPendingStarts();

    public void LoadScene(int buildIndex) => Scenes.LoadNow(buildIndex);

    /// <summary>The number of live scene objects.</summary>
    public int LiveObjectCount => Lifecycle.LiveObjectCount;

    /// <summary>The number of routines still running.</summary>
    public int LiveRoutineCount => Routines.LiveCount;

    /// <summary>Live components of a kind, in creation order (for the renderer and tools).</summary>
    public IEnumerable<T> ComponentsOf<T>() where T : class
    {
        foreach (var c in Lifecycle.Components)
        {
            if (c is T t && c.Alive)
                yield return t;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Audio.Dispose();
        if (ReferenceEquals(_current.Value, this))
            _current.Value = null;
        if (ReferenceEquals(_lastCreated, this))
            _lastCreated = null;
    }
}
