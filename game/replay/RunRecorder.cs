using System.Text;
using Tunara.Platform;

/// <summary>
/// Keeps every run as a replay in the data folder's <c>replays</c>: the run's seed, window size and each
/// input event the game took, written as an input script when the run ends (its end screen, a return
/// home, or quitting). The last <see cref="Kept"/> runs stay; a run that sets a new best score is also
/// kept beside the best, as <c>best.replay</c> for the weeks and <c>best-SONG.replay</c> for a song's free play.
/// It survives scene reloads.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    public const int Kept = 20;
    public const string BestFile = "best.replay";

    /// <summary>A run with more events than this keeps only its beginning.</summary>
    public const int MaxEvents = 400_000;

    /// <summary>The folder the replays go to.</summary>
    public string folder = "";

    /// <summary>Frames per second of the simulated clock, written to the header; 0 for the real window.</summary>
    public int fps;

    private readonly StringBuilder _lines = new();
    private string _bindings = "";
    private string? _song;
    private int _speed;
    private long _bestBefore;
    private RunTally? _tally;
    private GameControllerTunara? _game;
    private Engine? _engine;
    private bool _recording;
    private bool _wasReady;
    private bool _warned;
    private int _events;
    private int _seed;
    private int _width;
    private int _height;
    private int _shownWidth;
    private int _shownHeight;
    private double _origin;
    private double _lastRealTime;

    /// <summary>The file of the last run written, if any.</summary>
    public string? LastWritten { get; private set; }

    protected override void OnCreated()
    {
        SceneObject.MarkPersistent(Object);
        _engine = Engine.Current;
        _engine.Paused += OnPaused;
        _engine.Quitting += OnQuitting;
    }

    protected override void OnDestroyed()
    {
        if (_engine is null)
            return;
        _engine.Paused -= OnPaused;
        _engine.Quitting -= OnQuitting;
    }

    protected override void OnFrame()
    {
        double frameStart = _lastRealTime;
        _lastRealTime = Engine.Current.Clock.RealTime;
        if (_recording)
            RecordFrame(frameStart);

        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        if (!game.IsAlive() || !ui.IsAlive())
            return;
        if (_recording && !ReferenceEquals(game, _game))
            Finish(frameStart);
        _game = game;
        if (_recording)
        {
            _tally!.Observe(game!);
            if (_tally.Played && ui.endGameScreen.IsAlive() && ui.endGameScreen!.ActiveInHierarchy)
                Finish(frameStart);
        }
        bool ready = ReplayRun.ReadyForNewRun(game!, ui!);
        if (ready && !_wasReady)
            Begin();
        _wasReady = ready;
    }

    private void Begin()
    {
        if (_recording)
            Finish(_lastRealTime);
        // Drawn from the game's own numbers, so a --seed run records the same runs every time.
        _seed = Tunara.Platform.Random.Range(0, int.MaxValue);
        _bindings = LaneBindings.OneLine();
        var game = GameControllerTunara.Instance!;
        _song = game.FreePlaySong;
        _speed = game.listWeeks.FindIndex(w => w.timeNextNote == game.CurrentWeek.timeNextNote && w.durationNote == game.CurrentWeek.durationNote);
        _bestBefore = Bests.Of(_song).Score;
        _origin = ReplayRun.Begin(_seed);
        _width = _shownWidth = Screen.Width;
        _height = _shownHeight = Screen.Height;
        _lines.Clear();
        _events = 0;
        _tally = new RunTally();
        _recording = true;
    }

    private void RecordFrame(double frameStart)
    {
        var input = Engine.Current.Input;
        double t = frameStart - _origin;
        if (Screen.Width != _shownWidth || Screen.Height != _shownHeight)
        {
            (_shownWidth, _shownHeight) = (Screen.Width, Screen.Height);
            Append($"{ReplayFile.Time(t)} resize {_shownWidth} {_shownHeight}");
        }
        // By index: a frame of a week allocates nothing, and an interface's enumerator would.
        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // What a full-screen ad took never reached the game; the window's own keys change nothing in a run.
            if (input.Captured && e.Kind is InputKind.KeyDown or InputKind.PadDown or InputKind.PointerDown)
                continue;
            if (IsWindowInput(input.Actions, e))
                continue;
            if (ReplayFile.Line(t, e) is { } line)
                Append(line);
        }
    }

    private static bool IsWindowInput(ActionTable actions, InputEvent e)
    {
        var b = e.Kind switch
        {
            InputKind.KeyDown or InputKind.KeyUp => InputBinding.Of(e.Key),
            InputKind.PadDown or InputKind.PadUp => InputBinding.Of(e.Button),
            _ => InputBinding.None,
        };
        return b != InputBinding.None
            && (actions.IsBound(InputActions.Fullscreen, b) || actions.IsBound(InputActions.Screenshot, b) || actions.IsBound(InputActions.Overlay, b));
    }

    private void Append(string line)
    {
        if (_events >= MaxEvents)
            return;
        _events++;
        _lines.Append(line).Append('\n');
    }

    private void OnPaused(bool paused)
    {
        // A full-screen ad pauses the application too; a replay plays without ads, so only focus counts.
        if (!_recording || Engine.Current.Ads.Showing is not null)
            return;
        Append($"{ReplayFile.Time(Engine.Current.Clock.RealTime - _origin)} {(paused ? "pause" : "resume")}");
    }

    private void OnQuitting()
    {
        if (_recording)
            Finish(Engine.Current.Clock.RealTime);
    }

    private void Finish(double end)
    {
        _recording = false;
        if (_tally is not { Played: true })
            return;
        // Half a second more shows the end of the run on screen before the replay stops.
        Append($"{ReplayFile.Time(end - _origin + 0.5)} quit");
        var text = ReplayFile.Header(_seed, _width, _height, fps, _tally.ToString(), _bindings, _song, Math.Max(0, _speed), _game.IsAlive() ? _game!.Clock.StartedAt : 0) + _lines;
        _lines.Clear();
        if (!FolderReady())
            return;
        // Names sort in the order the runs ended; two runs ending in one millisecond (headless) get the next free one.
        var stamp = DateTime.UtcNow;
        string name;
        while (File.Exists(name = Path.Combine(folder, $"run-{stamp:yyyyMMdd-HHmmss-fff}.replay")))
            stamp = stamp.AddMilliseconds(1);
        try
        {
            AtomicFile.WriteText(name, text);
            LastWritten = name;
            Prune();
            KeepIfBest(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of the last run could not be saved in {folder}: {e.Message}");
        }
    }

    private bool FolderReady()
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint))
                throw new IOException("it is a link, and replays are not written through links");
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (!_warned)
                Log.Warning($"Replays are not kept: the folder {folder} cannot be used ({e.Message}).");
            _warned = true;
            return false;
        }
    }

    private void Prune()
    {
        var runs = new DirectoryInfo(folder).GetFiles("run-*.replay")
            .Where(f => !f.Attributes.HasFlag(FileAttributes.ReparsePoint))
            .OrderByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(Kept);
        foreach (var old in runs)
            old.Delete();
    }

    // The score board has kept the run's score among the bests by the time the run ends; a best higher than
    // the one the run began with is this run's.
    private void KeepIfBest(string text)
    {
        if (Bests.Of(_song).Score <= _bestBefore)
            return;
        AtomicFile.WriteText(Path.Combine(folder, BestFileOf(_song)), text);
    }

    /// <summary>
    /// The file of the best run of weeks (no song) or of a song's free play: a readable part of the name
    /// and a short hash of the exact name, so two songs never share a file.
    /// </summary>
    public static string BestFileOf(string? song)
    {
        if (song is null)
            return BestFile;
        var readable = new string([.. song.Take(40).Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(song)))[..10];
        return "best-" + readable + "-" + hash + ".replay";
    }
}
