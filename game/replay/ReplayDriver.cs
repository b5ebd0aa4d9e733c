using Tunara.Platform;

/// <summary>
/// Plays a replay back: from the game scene's home screen it opens the way into a run as the player
/// did, seeds the run as it was recorded and tells the app where the replay's time begins; the app
/// plays the recorded input (a replay of frames frame by frame, an older one by its times). For a
/// replay of frames it gives the run, frame by frame, the values its run took from the machine
/// (<see cref="RunValues"/>). Full-screen ads stay off, as their input never reached the recorded run.
/// </summary>
public sealed class ReplayDriver : Behaviour, IRunValues
{
    public int seed;

    /// <summary>The bindings the run was played with; empty for the defaults.</summary>
    public string bindings = "";

    /// <summary>The song of a free-play run and the week whose speed it had; empty for a run of weeks.</summary>
    public string freePlaySong = "";
    public int freePlaySpeed;

    /// <summary>The chart a charted free-play run was played to; empty for none.</summary>
    public string freePlayChart = "";

    /// <summary>The playback rate the chart was practised at.</summary>
    public double freePlayRate = 1;

    /// <summary>The judge the chart was played with.</summary>
    public int freePlayJudge;

    /// <summary>Where the recorded run's weeks started on their clock (older replays; a replay of frames carries its starts itself).</summary>
    public double weekStart;

    /// <summary>Whether the replay gives the run's values frame by frame (a replay of frames).</summary>
    public bool framed;

    private bool _started;
    private bool _frozen;
    private long _valuesFrame = -1;
    private int _ordinal;
    private readonly List<(int Ordinal, double Value)> _values = [];

    /// <summary>The real time the replay's event times count from, once the run has begun.</summary>
    public double? Origin { get; private set; }

    /// <summary>The engine frame the run began in; the replay's frames are the ones after it.</summary>
    public long OriginFrame { get; private set; }

    /// <summary>Whether the run has ended at its end screen.</summary>
    public bool RunOver { get; private set; }

    /// <summary>The run's figures as played back.</summary>
    public RunTally Tally { get; } = new();

    protected override void OnCreated()
    {
        SceneObject.MarkPersistent(Object);
        if (framed)
            RunValues.Tap = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(RunValues.Tap, this))
            RunValues.Tap = null;
    }

    protected override void OnStarted()
    {
        if (framed)
            RunValues.Tap = this;
        // The recorded keys mean what they meant in the run, whatever this folder's settings say.
        if (bindings.Length == 0)
            return;
        Log.Problems("The replay's key bindings", Input.Actions.LoadJson(bindings));
    }

    /// <summary>The values the coming frame took in the recorded run (by their order in the frame).</summary>
    public void NextFrame(IReadOnlyList<(int Ordinal, double Value)> values)
    {
        _valuesFrame = Engine.Current.Clock.Frame + 1;
        _ordinal = 0;
        _values.Clear();
        _values.AddRange(values);
    }

    /// <summary>The recorded frames are all played: the figures stay as they stand.</summary>
    public void Freeze()
    {
        _frozen = true;
        _valuesFrame = -1;
    }

    public double Take(double plain, double value)
    {
        // Before the run the game goes its own way to the run, with this machine's values.
        if (Origin is null)
            return value;
        if (Engine.Current.Clock.Frame != _valuesFrame)
            return plain;
        int ordinal = _ordinal++;
        foreach (var (o, v) in _values)
        {
            if (o == ordinal)
                return v;
        }
        return plain;
    }

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        if (!game.IsAlive() || !ui.IsAlive())
            return;
        if (game.IsShowAds)
            game.IsShowAds = false;
        if (Origin is not null)
        {
            if (!_frozen)
                Tally.Observe(game);
            RunOver |= Tally.Played && ui.endGameScreen.IsAlive() && ui.endGameScreen!.ActiveInHierarchy;
            return;
        }
        if (!_started && game.gameState == GameState.START && ui.homeScreen.IsAlive() && ui.homeScreen!.ActiveInHierarchy)
        {
            _started = true;
            if (!framed)
                game.replayWeekStart = weekStart;
            if (freePlaySong.Length > 0 && freePlayChart.Length > 0 && SongLibrary.Find(freePlaySong) is { } song && song.ChartNamed(freePlayChart) is { } chart)
                game.ChooseFreePlay(song, freePlaySpeed, chart, freePlayRate, freePlayJudge);
            else if (freePlaySong.Length > 0)
                game.ChooseFreePlay(freePlaySong, freePlaySpeed);
            ui.OnClick_Start();
        }
        if (ReplayRun.ReadyForNewRun(game, ui!))
        {
            Origin = ReplayRun.Begin(seed);
            OriginFrame = Engine.Current.Clock.Frame;
            Tally.Observe(game);
        }
    }
}
