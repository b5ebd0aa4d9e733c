using Tunara.Platform;

/// <summary>
/// Starts free play of one chart as soon as the game scene shows its home screen (the command line's
/// chart): it makes the chart the controller's free play and, unless the bot plays, opens tap-to-play and
/// clicks it in the next frame, so the run begins as a player's would (and its replay holds the click). With
/// <see cref="quitAfterRun"/> the game quits once that run's end screen is up.
/// </summary>
public sealed class ChartLauncher : Behaviour
{
    public SongInfo? song;
    public SongChart? chart;

    /// <summary>Whether the launcher goes into the run itself (the bot goes in by its own presses).</summary>
    public bool straightIn = true;

    /// <summary>Whether the game quits when the first run has come to its end screen.</summary>
    public bool quitAfterRun;

    private GameControllerTunara? _chosenOn;
    private bool _tapPending;
    private ScoreBoard? _board;

    protected override void OnCreated() => SceneObject.MarkPersistent(Object);

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        if (!game.IsAlive() || !ui.IsAlive() || song is null || chart is null)
            return;
        if (_tapPending)
        {
            _tapPending = false;
            // A click on the panel, as a player's: the run's replay holds it and taps in the same way.
            if (ui!.tapToPlayPanel.IsAlive() && ui.tapToPlayPanel!.ActiveInHierarchy
                && ui.tapToPlayPanel.GetComponentsInChildren<Button>().FirstOrDefault() is { } tap && tap.GetComponent<RectLayout>() is { } rect)
            {
                var c = rect.ScreenRect.Center;
                Engine.Current.Input.Enqueue(InputEvent.Down(c.X, c.Y));
                Engine.Current.Input.Enqueue(InputEvent.Up(c.X, c.Y));
            }
        }
        // Once, in the first scene: a scene loaded again later (Home) is the player's own game.
        if (_chosenOn is null && game!.gameState == GameState.START && ui!.homeScreen.IsAlive() && ui.homeScreen!.ActiveInHierarchy)
        {
            _chosenOn = game;
            game.ChooseFreePlay(song, Math.Max(0, Vexa.PlayerPrefs.GetInt(FreePlayMenu.SpeedKey, 0)), chart, FreePlayMenu.Rate);
            if (straightIn)
            {
                ui.OnClick_Start();
                _tapPending = true;
            }
        }
        if (quitAfterRun && ui!.endGameScreen.IsAlive() && ui.endGameScreen!.ActiveInHierarchy)
        {
            if (!_board.IsAlive())
                _board = SceneObject.FindFirst<ScoreBoard>();
            if (_board.IsAlive() && _board!.RunLines > 0)
                Application.Quit();
        }
    }
}
