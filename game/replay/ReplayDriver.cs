using Tunara.Platform;

/// <summary>
/// Plays a replay back: from the game scene's home screen it opens the way into a run as the player
/// did, seeds the run as it was recorded and tells the app where the replay's time begins; the input
/// script does the rest. Full-screen ads stay off, as their input never reached the recorded run.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    public int seed;

    /// <summary>The bindings the run was played with; empty for the defaults.</summary>
    public string bindings = "";

    /// <summary>The song of a free-play run and the week whose speed it had; empty for a run of weeks.</summary>
    public string freePlaySong = "";
    public int freePlaySpeed;

    /// <summary>Where the recorded run's weeks started on their clock.</summary>
    public double weekStart;

    private bool _started;

    /// <summary>The real time the replay's event times count from, once the run has begun.</summary>
    public double? Origin { get; private set; }

    /// <summary>The run's figures as played back.</summary>
    public RunTally Tally { get; } = new();

    protected override void OnCreated() => SceneObject.MarkPersistent(Object);

    protected override void OnStarted()
    {
        // The recorded keys mean what they meant in the run, whatever this folder's settings say.
        if (bindings.Length == 0)
            return;
        Log.Problems("The replay's key bindings", Input.Actions.LoadJson(bindings));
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
            Tally.Observe(game);
            return;
        }
        if (!_started && game.gameState == GameState.START && ui.homeScreen.IsAlive() && ui.homeScreen!.ActiveInHierarchy)
        {
            _started = true;
            game.replayWeekStart = weekStart;
            if (freePlaySong.Length > 0)
                game.ChooseFreePlay(freePlaySong, freePlaySpeed);
            ui.OnClick_Start();
        }
        if (ReplayRun.ReadyForNewRun(game, ui!))
        {
            Origin = ReplayRun.Begin(seed);
            Tally.Observe(game);
        }
    }
}
