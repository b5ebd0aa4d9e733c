using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The native window: opens it, turns raylib's input into engine events, follows its size, focus
/// and close button, and draws each frame the engine has stepped. It answers the window's actions
/// after the engine's input step, whichever key, pad button or script line raised them: fullscreen
/// (F11), screenshot (F12, saved to the data folder) and the debug overlay (F3); and a click on a
/// banner's close mark.
/// </summary>
public sealed class DesktopHost : IFrameBackend, IDisposable
{
    /// <summary>The line printed on standard output once the first frame is on screen, when asked.</summary>
    public const string FirstFrameMarker = "TUNARA_FIRST_FRAME";

    private readonly DesktopOptions _options;
    private readonly Queue<string> _screenshots = new();
    private Work<TextDrawer.PreparedFont>? _font;
    private readonly Queue<string> _captures = new();
    private readonly InputPump _input = new();
    private bool _open;
    private bool _focused = true;
    private bool _firstFramePresented;
    private int _raylibShotCounter;
    private string? _raylibShotToRemove;
    private bool _raylibShotsInData;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        // Before any raylib call of any thread (the images decoded ahead, the sound device's opening).
        RaylibLog.Install();
        NativeHeap.MapLargeBlocks();
        Textures = new TextureStore(options.Work);
        Text = new TextDrawer();
        Renderer = new FrameRenderer(Textures, Text);
    }

    public TextureStore Textures { get; }
    public TextDrawer Text { get; }
    public FrameRenderer Renderer { get; }

    /// <summary>Frames per second the loop is held to; 0 when it runs uncapped.</summary>
    public int FrameCap { get; private set; }

    /// <summary>
    /// The cap for an asked rate: a positive rate as given, none when uncapped (negative), else the
    /// display's refresh, 60 when the display does not say. The cap holds even where the vsync hint is
    /// honoured, because many drivers (software GL among them) ignore it and would spin at hundreds of frames.
    /// </summary>
    public static int FrameCapFor(int asked, int refresh) => asked switch
    {
        > 0 => asked,
        < 0 => 0,
        _ => refresh is > 0 and <= 1000 ? refresh : 60,
    };

    /// <summary>True once the window's close button (or the system) asked to close.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Whether the F3 overlay is shown.</summary>
    public bool OverlayVisible
    {
        get => Renderer.OverlayVisible;
        set => Renderer.OverlayVisible = value;
    }

    /// <summary>Opens the window and starts loading the font (uploaded at the first frame).</summary>
    public void Open()
    {
        // No multisampling: the art is anti-aliased in its pixels and nearly every quad is axis-aligned, so it
        // would only multiply the fill cost (four times on a software renderer) for no visible gain.
        var flags = ConfigFlags.ResizableWindow;
        if (_options.TargetFps == 0)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Found and rasterised on another core while the window opens; only its upload waits for the first frame.
        _font ??= _options.Work.Run(() => Text.Prepare());
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        _open = true;
        // Raylib's own F12 capture goes to the data folder, where it is removed again (see Poll); the
        // working directory stays where the game was started, for every thread.
        _raylibShotsInData = RaylibStorage.PointAt(_options.ScreenshotFolder);
        // Esc belongs to the game (pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        FrameCap = FrameCapFor(_options.TargetFps, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Renderer.Capped = FrameCap > 0;
        if (FrameCap > 0)
            Raylib.SetTargetFPS(FrameCap);
        if (_options.Position is { } at)
        {
            // A place and size kept from a larger screen: the window is brought within this one.
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0 && (_options.Width > mw || _options.Height > mh))
            {
                (_options.Width, _options.Height) = (Math.Min(_options.Width, mw), Math.Min(_options.Height, mh));
                Raylib.SetWindowSize(_options.Width, _options.Height);
            }
            if (OnSomeMonitor(at.X, at.Y, _options.Width))
                Raylib.SetWindowPosition(at.X, at.Y);
        }
        Track();
        StartupPhases.Mark("window");
        SetIcon();
    }

    /// <summary>
    /// Uploads the start's font once it is rasterised, ahead of the first frame (which does it otherwise):
    /// the start calls it once the window is open, while the engine's build may still be going on on
    /// another core. A font that was not found is left to the first frame, which tells the engine's log.
    /// </summary>
    public void FinishFontAhead()
    {
        if (_font is { } font && font.Result.Atlas is not null)
            FinishFont();
    }

    // The start's font is uploaded before the first drawing needs it, so its rasterising overlaps the engine's start.
    private void FinishFont()
    {
        if (_font is not { } font)
            return;
        _font = null;
        Text.Finish(font.Result);
        StartupPhases.Mark("font");
    }

    /// <summary>
    /// Decodes the images the first scene names on other cores (the options' scheduler), starting now,
    /// so the first frame only uploads them; meant for before <see cref="Open"/>, which it overlaps.
    /// <paramref name="firstScene"/> picks the scene from the scene list. Only a head start: a file it
    /// cannot read is left for the scene's own load to report.
    /// </summary>
    public void DecodeAhead(string resourceFolder, Func<IReadOnlyList<string>, string?> firstScene)
    {
        int width = _options.Width, height = _options.Height;
        _options.Work.Run(() =>
        {
            try
            {
                if (firstScene(SceneFiles.ReadBuildList(resourceFolder)) is not { } name)
                    return;
                var files = new List<string>();
                foreach (var (kind, path) in SceneFiles.Read(resourceFolder, name).AssetPaths)
                {
                    if (kind == "asset" && Texture.Load(resourceFolder, path) is { } image)
                        files.Add(image.File);
                }
                Textures.DecodeAhead(files, width, height);
            }
            catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
            {
            }
        });
    }

    /// <summary>Whether the window's title bar would show on one of the monitors (a monitor unplugged since leaves it nowhere).</summary>
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // Some of the top edge, where the window is taken to move it, lies on the monitor.
            if (x + width > at.X + 40 && x < at.X + mw - 40 && y >= at.Y && y < at.Y + mh - 40)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The window's place and size when last seen neither fullscreen, minimised nor maximised: what a
    /// relaunch restores (fullscreen is the player's setting, kept apart).
    /// </summary>
    public (int X, int Y, int Width, int Height)? Placement
    {
        get
        {
            Track();
            return _placement;
        }
    }

    private (int X, int Y, int Width, int Height)? _placement;

    // Before fullscreen takes the window, where it was is noted; otherwise it is read when asked.
    private void ToggleFullscreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
    }

    private void Track()
    {
        if (!_open || IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
            return;
        var at = Raylib.GetWindowPosition();
        _placement = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Sets the cap and vsync the player chose, unless the command line fixed the cap.</summary>
    private void SetFrameRate(int rate, bool vsync)
    {
        if (!_open || _options.FrameRateFixed)
            return;
        if (vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        FrameCap = FrameCapFor(rate, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Renderer.Capped = FrameCap > 0;
        Raylib.SetTargetFPS(FrameCap);
        Log.Info(FrameCap > 0
            ? $"Frame rate: at most {FrameCap} frames a second, vsync {(vsync ? "on" : "off")}."
            : $"Frame rate: uncapped, vsync {(vsync ? "on" : "off")}.");
    }

    /// <summary>
    /// Makes this window the engine's backend and the phone stand-ins' effects. The window takes what the
    /// engine asked of the screen before (fullscreen, a frame rate: the first starts may run before it is attached).
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.Backend = this;
        engine.Screen.FrameRateHandler = SetFrameRate;
        engine.Screen.FullscreenHandler = on =>
        {
            if (on != IsFullscreen)
                ToggleFullscreen();
        };
        var screen = engine.Screen;
        if (_open && screen.Fullscreen != IsFullscreen)
            ToggleFullscreen();
        if (screen.FrameRate != 0 || !screen.VSync)
            SetFrameRate(screen.FrameRate, screen.VSync);
        if (_options.FollowWindow)
            engine.Screen.ReportFullscreen(IsFullscreen);
        Renderer.Effects = new DeviceEffects(engine.Clock);
        engine.DeviceEffects = Renderer.Effects;
        engine.Haptics.Rumble = new PadRumble();
        engine.AddService(new FrameHook(() => AnswerWindowInput(engine)));
        engine.SceneLoaded += _ => Textures.SceneChanged();
    }

    /// <summary>Reads the window's input and state into the engine; call before each <see cref="Engine.Step"/>.</summary>
    public void Poll(Engine engine)
    {
        if (Raylib.WindowShouldClose())
            CloseRequested = true;
        if (!_options.FollowWindow)
            return;
        engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Screen.ReportFullscreen(IsFullscreen);

        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            engine.RaisePause(!focused);
        }

        _input.Poll(engine.Input);
        if (_input.RaylibScreenshotKey && _raylibShotsInData)
        {
            _raylibShotToRemove = Path.Combine(_options.ScreenshotFolder, $"screenshot{_raylibShotCounter++:000}.png");
            // Raylib writes its copy under this fixed name at the end of the frame: a link planted there goes first.
            if (SafeFile.IsLink(_raylibShotToRemove))
            {
                try
                {
                    File.Delete(_raylibShotToRemove);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>The window's actions and the banners' close marks, from the frame's input.</summary>
    private void AnswerWindowInput(Engine engine)
    {
        var actions = engine.Input.Actions;
        if (actions.Pressed(InputActions.Overlay))
            OverlayVisible = !OverlayVisible;
        if (actions.Pressed(InputActions.Fullscreen))
            ToggleFullscreen();
        // Ctrl+F12 is raylib's own recording shortcut, not a still.
        if (actions.Pressed(InputActions.Screenshot) && !engine.Input.IsHeld(Key.LeftControl))
            RequestScreenshot(Path.Combine(_options.ScreenshotFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        // By index, and the closure made only for a release: a foreach over the read-only list boxes its
        // enumerator, and captured locals of the method's scope are allocated on every call.
        var events = engine.Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputKind.PointerUp)
                CloseBannerAt(engine, events[i].Position);
        }
    }

    private static void CloseBannerAt(Engine engine, System.Numerics.Vector2 position)
    {
        int w = engine.Screen.Width, h = engine.Screen.Height;
        engine.Ads.TryCloseBannerAt(position, b => AdOverlay.BannerRect(b, w, h));
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Gives the window a new size; the engine follows at the next poll.</summary>
    public void SetSize(int width, int height)
    {
        if (_open)
            Raylib.SetWindowSize(width, height);
    }

    /// <summary>Writes the raylib calls of the next frame to a file (see <see cref="DrawList"/>).</summary>
    public void RequestDrawListCapture(string path) => _captures.Enqueue(path);

    /// <summary>Saves the next presented frame as a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    public void Frame(Engine engine)
    {
        if (!_open)
            return;
        FinishFont();
        if (!_firstFramePresented)
            StartupPhases.Mark("first-step");
        var window = PrepareWindowFrame(out bool windowChanged);
        Raylib.BeginDrawing();
        if (_captures.TryDequeue(out var capture))
        {
            Gfx.Recording = new DrawList { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), FontFile = Text.FontFile };
            try
            {
                Renderer.Draw(engine);
            }
            finally
            {
                SaveDrawList(Gfx.Recording, capture);
                Gfx.Recording = null;
            }
        }
        else
        {
            Renderer.Draw(engine);
            if (RedrawCheck)
                CheckRedraw(engine);
        }
        while (_screenshots.TryDequeue(out var path))
            SaveScreenshot(path);
        // A window that changed is swapped once: a software driver that is never swapped may still hold
        // a back buffer of the old size, and a copy of areas it does not have is an X error that ends the process.
        if (Renderer.DrewIntoWindow && !windowChanged && _presenter is { } presenter)
            EndWithoutSwap(presenter, window);
        else
        {
            _hasPending = false;
            Raylib.EndDrawing();
            _frameEnded = Raylib.GetTime();
            // A swap leaves the back buffer as the driver pleases.
            _plan.Swapped(window);
            Renderer.ForgetWindowFrame();
        }
        Textures.EndFrame(engine.IsPaused);
        CollectNursery();
        RemoveRaylibShot();
        if (!_firstFramePresented)
        {
            _firstFramePresented = true;
            StartupPhases.Mark("first-frame");
            if (_options.PrintFirstFrameMarker)
            {
                Console.Out.WriteLine(FirstFrameMarker);
                Console.Out.Flush();
            }
        }
    }

    private SubBufferPresenter? _presenter;
    private bool _presenterAsked;
    private readonly PresentPlan _plan = new();
    private double _frameEnded;

    /// <summary>
    /// Before the frame is drawn: finds out once whether the window can be presented in parts (then the
    /// renderer keeps the frame in the window's back buffer), and makes the frame a whole redraw, to be
    /// swapped (<paramref name="changed"/>), when the window changed in a way that may have cost its pixels
    /// or its buffers' size.
    /// </summary>
    private PresentPlan.Window PrepareWindowFrame(out bool changed)
    {
        if (!_presenterAsked)
        {
            _presenterAsked = true;
            _presenter = SubBufferPresenter.TryOpen(out var why);
            Renderer.WindowKeepsFrame = _presenter is not null;
            Renderer.BeforeRedraw = PresentPending;
            _frameEnded = Raylib.GetTime();
            Log.Info(_presenter is not null
                ? "Present: the window's back buffer keeps the frame; only what changed is redrawn and copied to the screen."
                : $"Present: buffers swapped every frame ({why}).");
        }
        var window = new PresentPlan.Window(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), IsFullscreen,
            Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        changed = _presenter is not null && _plan.WindowChanged(window);
        if (changed)
        {
            _hasPending = false;
            Renderer.ForgetWindowFrame();
        }
        return window;
    }

    private readonly List<PixelRect> _pending = [];
    private int _pendingHeight;
    private bool _hasPending;

    /// <summary>
    /// Uncapped, a frame's areas go on screen once the next frame's calls are collected, just before they
    /// are drawn over: the driver fills them while the next step runs instead of the loop waiting for it
    /// (the frame reaches the screen that step later, a tenth of a millisecond or so). At a cap the wait
    /// for the cap would delay it by a whole frame, so it is presented at once. A window that changed drops
    /// the pending present (its buffers may be another size now), a swap makes it needless.
    /// </summary>
    private void PresentPending()
    {
        if (!_hasPending)
            return;
        _hasPending = false;
        if (_presenter is { } p)
        {
            p.Present(_pending, _pendingHeight);
            if (RedrawCheck)
                CheckScreen(p);
        }
    }

    /// <summary>
    /// What raylib's EndDrawing does, with a copy of the frame's changed areas onto the screen in place
    /// of its swap: the batch drawn, the present, the wait for the frame cap, the window's events read.
    /// Raylib's own F12 copy and Ctrl+F12 recording live in EndDrawing and are left out with it (the
    /// game saves its own screenshot and deleted raylib's copy anyway).
    /// </summary>
    private void EndWithoutSwap(SubBufferPresenter presenter, PresentPlan.Window window)
    {
        Rlgl.DrawRenderBatchActive();
        if (!presenter.StillCurrent)
        {
            // Another drawable than the one found: the copy would go elsewhere, so this window swaps from now on.
            _presenter = null;
            Renderer.ForgetWindowFrame();
            Renderer.WindowKeepsFrame = false;
            Log.Warning("Present: the window's drawable changed; buffers are swapped from now on.");
            Raylib.SwapScreenBuffer();
        }
        else
        {
            var rects = _plan.Plan(Renderer.Redrawn, Renderer.RedrewWhole, window, Raylib.GetTime());
            if (FrameCap == 0)
            {
                _pending.Clear();
                _pending.AddRange(rects);
                _pendingHeight = window.Height;
                _hasPending = true;
                presenter.Flush();
            }
            else
            {
                presenter.Present(rects, window.Height);
                if (RedrawCheck)
                    CheckScreen(presenter);
            }
        }
        if (FrameCap > 0)
        {
            double left = 1.0 / FrameCap - (Raylib.GetTime() - _frameEnded);
            if (left > 0)
                Raylib.WaitTime(left);
        }
        _frameEnded = Raylib.GetTime();
        Raylib.PollInputEvents();
        // Raylib takes no F12 copy without its EndDrawing, so there is none to remove and its count stays.
        if (_raylibShotToRemove is not null)
        {
            _raylibShotToRemove = null;
            _raylibShotCounter--;
        }
    }

    /// <summary>
    /// Set by <c>TUNARA_REDRAW_CHECK=1</c>: every frame is read back, drawn again whole and compared,
    /// and the frames whose partial copy of the background differed from the whole one are logged.
    /// For finding stale pixels on a driver; it costs two frames and two read-backs a frame.
    /// </summary>
    private static readonly bool RedrawCheck = Environment.GetEnvironmentVariable("TUNARA_REDRAW_CHECK") is "1";

    private long _checkedFrames, _differentFrames, _screenChecked, _screenDiffered;

    /// <summary>The redraw check's second half where frames are presented in parts: what the screen shows must be the whole frame.</summary>
    private void CheckScreen(SubBufferPresenter presenter)
    {
        var at = Raylib.GetWindowPosition();
        int differ = presenter.ScreenDiffersFromFrame((int)at.X, (int)at.Y);
        _screenChecked++;
        if (differ == 0)
            return;
        _screenDiffered++;
        Log.Warning(differ < 0
            ? "Redraw check: the screen's pixels could not be read back"
            : $"Redraw check: after the present of frame {_checkedFrames} the screen differs from the frame in {differ} pixels");
    }

    private unsafe void CheckRedraw(Engine engine)
    {
        Rlgl.DrawRenderBatchActive();
        var first = Raylib.LoadImageFromScreen();
        Renderer.Draw(engine, again: true);
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        long bytes = (long)first.Width * first.Height * 4;
        int differ = 0;
        if (first.Width != whole.Width || first.Height != whole.Height)
            differ = -1;
        else
        {
            var a = new ReadOnlySpan<byte>(first.Data, (int)bytes);
            var b = new ReadOnlySpan<byte>(whole.Data, (int)bytes);
            for (int i = 0; i < a.Length; i += 4)
            {
                if (!a.Slice(i, 4).SequenceEqual(b.Slice(i, 4)))
                    differ++;
            }
        }
        Raylib.UnloadImage(first);
        Raylib.UnloadImage(whole);
        _checkedFrames++;
        if (differ != 0)
        {
            _differentFrames++;
            Log.Warning($"Redraw check: frame {engine.Clock.Frame} differs from its whole redraw in {differ} pixels");
        }
        if (_checkedFrames % 300 == 0)
            Log.Info($"Redraw check: {_checkedFrames} frames, {_differentFrames} differed from their whole redraw; {_screenDiffered} of {_screenChecked} presents left the screen unlike the frame");
        if (_checkedFrames % 60 == 0)
            Console.Out.WriteLine($"TUNARA_REDRAW_CHECK {_checkedFrames} {_differentFrames} partial {Renderer.PartialRedraws.Frames} share {Renderer.PartialRedraws.Share:0.000} screen {_screenChecked} {_screenDiffered}");
    }

    private void SaveDrawList(DrawList list, string path)
    {
        foreach (var id in list.ImageIds())
        {
            if (Textures.Describe(id) is { } image)
                list.Images.Add(image);
        }
        try
        {
            list.Save(path);
            Log.Info($"Draw list of {list.Commands.Count} calls saved: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The draw list {path} could not be saved: {e.Message}");
        }
    }

    /// <summary>
    /// Play allocates a little (a note's copy, a tap's routines) and the nursery of the collector would
    /// otherwise fill fresh pages for many minutes before its first collection, so resident memory
    /// crept up all session. A nursery collection of a heap this small takes well under a millisecond;
    /// it runs twice a minute, right after a frame went to the screen, where the frame cap waits anyway.
    /// </summary>
    private void CollectNursery()
    {
        if (_nurseryClock.Elapsed.TotalSeconds < NurserySeconds)
            return;
        _nurseryClock.Restart();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    private const double NurserySeconds = 30;
    private readonly System.Diagnostics.Stopwatch _nurseryClock = System.Diagnostics.Stopwatch.StartNew();

    private static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot {path} could not be saved: {e.Message}");
            return;
        }
        // Raylib batches drawing; what is still queued must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[]? png = EncodePng(image);
        Raylib.UnloadImage(image);
        if (png is null)
        {
            Log.Error($"The screenshot {path} could not be saved: the picture could not be encoded.");
            return;
        }
        try
        {
            // Always PNG whatever the name, and written beside the target then renamed: a link there is replaced, not followed.
            AtomicFile.Write(path, png);
            Log.Info($"Screenshot saved: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot {path} could not be saved: {e.Message}");
        }
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data is null || size <= 0)
            return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Raylib saves a second copy on F12 by itself; ours has a name that does not overwrite older ones.</summary>
    private void RemoveRaylibShot()
    {
        if (_raylibShotToRemove is null)
            return;
        try
        {
            File.Delete(_raylibShotToRemove);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        _raylibShotToRemove = null;
    }

    private void SetIcon()
    {
        if (_options.IconFile is not { } file || ResourceFile.Problem(file, ResourceFile.MaxImageBytes) is not null)
            return;
        var image = Raylib.LoadImage(file);
        if (Raylib.IsImageValid(image))
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Renderer.Dispose();
        Textures.Dispose();
        Text.Dispose();
        Raylib.CloseWindow();
    }
}
