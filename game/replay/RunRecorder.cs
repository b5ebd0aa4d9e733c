using System.Globalization;
using System.Text;
using Tunara.Platform;

/// <summary>
/// Keeps every run as a replay in the data folder's <c>replays</c>: the run's seed, window size and, frame
/// by frame, what the run's clock and input were: each frame's length, the input events the game took in
/// it, the window's size and focus, and every value the run took from the machine that a run on the
/// simulated clock would not have had (<see cref="RunValues"/>). It is written when the run ends (its end
/// screen, a return home, or quitting). The last <see cref="Kept"/> runs stay; a run that sets a new best
/// score is also kept beside the best, as <c>best.replay</c> for the weeks and <c>best-SONG-HASH.replay</c>
/// for a song's free play. It survives scene reloads.
/// </summary>
public sealed class RunRecorder : Behaviour, IRunValues
{
    public const int Kept = 20;
    public const string BestFile = "best.replay";

    /// <summary>A run whose replay grows past this many characters keeps only its beginning (its file still ends properly).</summary>
    public const int MaxBodyChars = 15 << 20;

    /// <summary>The folder the replays go to.</summary>
    public string folder = "";

    /// <summary>Frames per second of the simulated clock, written to the header; 0 for the real window.</summary>
    public int fps;

    /// <summary>The most a replay's body may hold here (<see cref="MaxBodyChars"/> unless a test asks for less).</summary>
    public int maxBodyChars = MaxBodyChars;

    private readonly ReplayWriter _body = new();
    private readonly List<string> _beforeNextFrame = [];
    private readonly List<(long Frame, int Ordinal, double Value)> _takes = [];
    private string _bindings = "";
    private string? _song;
    private string? _chart;
    private double _rate = 1;
    private int _judge;
    private string? _bestsKey;
    private int _speed;
    private long _bestBefore;
    private RunTally? _tally;
    private GameControllerTunara? _game;
    private Engine? _engine;
    private bool _recording;
    private bool _wasReady;
    private bool _warned;
    private int _seed;
    private int _width;
    private int _height;
    private int _shownWidth;
    private int _shownHeight;
    private double _origin;
    private long _originFrame;
    private long? _openFrame;
    private float _openDelta;
    private long _takeFrame = -1;
    private int _takeOrdinal;
    private double _lastRealTime;

    /// <summary>The file of the last run written, if any.</summary>
    public string? LastWritten { get; private set; }

    protected override void OnCreated()
    {
        SceneObject.MarkPersistent(Object);
        _engine = Engine.Current;
        _engine.Paused += OnPaused;
        _engine.Quitting += OnQuitting;
        RunValues.Tap = this;
    }

    protected override void OnStarted()
    {
        // What killed writers left behind; a folder that is a link is left alone, as it is never written.
        if (folder.Length > 0 && Directory.Exists(folder) && !new DirectoryInfo(folder).Attributes.HasFlag(FileAttributes.ReparsePoint))
            AtomicFile.SweepLeftovers(folder);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(RunValues.Tap, this))
            RunValues.Tap = null;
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
        _chart = game.FreePlayChart?.Id;
        _rate = game.FreePlayRate;
        _judge = game.ChartJudge;
        _bestsKey = game.BestsKey;
        _speed = game.listWeeks.FindIndex(w => w.timeNextNote == game.CurrentWeek.timeNextNote && w.durationNote == game.CurrentWeek.durationNote);
        _bestBefore = Bests.Of(_bestsKey).Score;
        _origin = ReplayRun.Begin(_seed);
        _originFrame = Engine.Current.Clock.Frame;
        _openFrame = null;
        _takes.Clear();
        _beforeNextFrame.Clear();
        _width = _shownWidth = Screen.Width;
        _height = _shownHeight = Screen.Height;
        _body.Clear();
        _body.MaxChars = maxBodyChars;
        _tally = new RunTally();
        _recording = true;
    }

    // A frame's record is what came before it (the window's size and focus), the events it took and the
    // values it took, then its length. Its values may still come after this look (a behaviour later in the
    // frame), so its length is written when the next frame begins, or when the run ends.
    private void RecordFrame(double frameStart)
    {
        var clock = Engine.Current.Clock;
        CloseFrame();
        double t = frameStart - _origin;
        if (Screen.Width != _shownWidth || Screen.Height != _shownHeight)
        {
            (_shownWidth, _shownHeight) = (Screen.Width, Screen.Height);
            _body.Line($"{ReplayFile.Time(t)} resize {_shownWidth} {_shownHeight}");
        }
        foreach (var line in _beforeNextFrame)
            _body.Line(line);
        _beforeNextFrame.Clear();
        var input = Engine.Current.Input;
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
                _body.Line(line);
        }
        _openFrame = clock.Frame;
        _openDelta = clock.UnscaledDelta;
        WriteTakes(clock.Frame);
    }

    private void CloseFrame()
    {
        if (_openFrame is not { } open)
            return;
        WriteTakes(open);
        _body.Frame(_openDelta);
        _openFrame = null;
    }

    private void WriteTakes(long upTo)
    {
        int kept = 0;
        for (int i = 0; i < _takes.Count; i++)
        {
            var take = _takes[i];
            if (take.Frame <= upTo)
                _body.Take(take.Ordinal, take.Value);
            else
                _takes[kept++] = take;
        }
        _takes.RemoveRange(kept, _takes.Count - kept);
    }

    /// <summary>Notes a value the run took otherwise than a run on the simulated clock would have (numbered in its frame).</summary>
    public double Take(double plain, double value)
    {
        long frame = Engine.Current.Clock.Frame;
        if (frame != _takeFrame)
            (_takeFrame, _takeOrdinal) = (frame, 0);
        int ordinal = _takeOrdinal++;
        // The frame the run began in is played by the replay's own way into the run, not from the file;
        // nothing of a week happens in it (a week starts at a press, in a later frame).
        if (_recording && frame > _originFrame && !value.Equals(plain))
            _takes.Add((frame, ordinal, value));
        return value;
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

    private void OnPaused(bool paused)
    {
        // A full-screen ad pauses the application too; a replay plays without ads, so only focus counts.
        // Focus comes between frames: it belongs before the next one.
        if (!_recording || Engine.Current.Ads.Showing is not null)
            return;
        _beforeNextFrame.Add($"{ReplayFile.Time(Engine.Current.Clock.RealTime - _origin)} {(paused ? "pause" : "resume")}");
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
        CloseFrame();
        var header = new ReplayFile
        {
            Version = ReplayFile.FramesVersion,
            Seed = _seed,
            Width = _width,
            Height = _height,
            Fps = fps,
            Result = _tally.ToString(),
            Bindings = _bindings,
            FreePlaySong = _song,
            FreePlaySpeed = Math.Max(0, _speed),
            FreePlayChart = _chart,
            Rate = _rate,
            Judge = _judge,
            Cut = _body.CutAt is { } cut ? cut - _origin : null,
        };
        // Half a second more shows the end of the run on screen before the replay stops; the closing line is
        // written whatever the body's size.
        var text = header.HeaderText() + _body.Close($"{ReplayFile.Time(end - _origin + 0.5)} quit");
        _body.Clear();
        if (!FolderReady())
            return;
        try
        {
            var name = NextName();
            AtomicFile.WriteText(name, text);
            LastWritten = name;
            Prune(name);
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

    /// <summary>
    /// The next run's file: <c>run-NUMBER-DATE-TIME.replay</c>, its number one past the highest among the
    /// replays there, so the order they were written in never depends on the clock (set back, or files
    /// from another machine).
    /// </summary>
    private string NextName()
    {
        long next = 1 + Math.Min(RunFiles().Select(f => WriteNumber(f.Name)).DefaultIfEmpty(0).Max(), 999_999_999_999_999_998);
        var stamp = DateTime.UtcNow;
        string name;
        while (File.Exists(name = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"run-{next:000000}-{stamp:yyyyMMdd-HHmmss-fff}.replay"))))
            next++;
        return name;
    }

    private FileInfo[] RunFiles() =>
        [.. new DirectoryInfo(folder).GetFiles("run-*.replay").Where(f => !f.Attributes.HasFlag(FileAttributes.ReparsePoint))];

    /// <summary>Where a run's file stands in the order of writing; 0 for the names of older builds (<c>run-DATE-TIME</c>), which came first.</summary>
    public static long WriteNumber(string name)
    {
        var parts = name.Split('-');
        // run, NUMBER, DATE, TIME, MILLISECONDS.replay (older builds wrote no number).
        return parts.Length == 5 && parts[1].Length is >= 1 and <= 18 && parts[1].All(char.IsAsciiDigit)
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    // The last Kept runs by the order they were written in stay; the one just written always does.
    private void Prune(string written)
    {
        var old = RunFiles()
            .Where(f => f.FullName != Path.GetFullPath(written))
            .OrderByDescending(f => WriteNumber(f.Name))
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(Kept - 1);
        foreach (var f in old)
            f.Delete();
    }

    // The score board has kept the run's score among the bests by the time the run ends; a best higher than
    // the one the run began with is this run's.
    private void KeepIfBest(string text)
    {
        if (Bests.Of(_bestsKey).Score <= _bestBefore)
            return;
        AtomicFile.WriteText(Path.Combine(folder, BestFileOf(_bestsKey)), text);
    }

    /// <summary>
    /// The file of the best run of weeks (no song) or of a song's free play (or of one of its charts, "SONG/CHART"): a readable part of the name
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
