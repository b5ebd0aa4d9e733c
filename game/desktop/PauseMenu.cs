using Tunara.Platform;

/// <summary>
/// Esc pauses a running week and resumes it: time stands still, the song holds where it is and the
/// pause panel offers resume and quit to home. A window that loses focus during a week pauses it too;
/// coming back does not resume on its own, the player does.
/// </summary>
public class PauseMenu : Behaviour
{
    public SceneObject? pausePanel;
    public Button? resumeButton;
    public Button? homeButton;

    /// <summary>The scene that quit to home loads.</summary>
    public string homeScene = "MHome";

    private Engine? _engine;

    /// <summary>Whether this menu holds the week paused.</summary>
    public bool IsPaused { get; private set; }

    private static GameControllerTunara? Game => GameControllerTunara.Instance.IsAlive() ? GameControllerTunara.Instance : null;

    private static bool WeekRunning => Game?.gameState == GameState.PLAYING;

    protected override void OnStarted()
    {
        resumeButton?.onClick.AddListener(Resume);
        homeButton?.onClick.AddListener(QuitToHome);
        if (!IsPaused)
            pausePanel?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        _engine = Engine.Current;
        _engine.Paused += OnApplicationPaused;
    }

    protected override void OnDisabled()
    {
        if (_engine is not null)
            _engine.Paused -= OnApplicationPaused;
        _engine = null;
        // A menu that goes away while paused must not leave the game frozen with nobody to resume it.
        if (IsPaused)
        {
            IsPaused = false;
            Time.Scale = 1f;
        }
    }

    protected override void OnFrame()
    {
        // Esc over the settings screen closes that screen only.
        if (!Input.ActionPressed(InputActions.Pause) || SettingsScreen.TakesInput)
            return;
        if (IsPaused)
            Resume();
        else
            Pause();
    }

    private void OnApplicationPaused(bool paused)
    {
        if (paused)
            Pause();
    }

    /// <summary>Pauses the running week; nothing happens outside one.</summary>
    public void Pause()
    {
        if (IsPaused || !WeekRunning)
            return;
        IsPaused = true;
        Time.Scale = 0f;
        Song(s => s.Pause());
        pausePanel?.SetActive(true);
    }

    /// <summary>Lets the paused week run on from where it stood.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        Song(s => s.UnPause());
        Time.Scale = 1f;
        pausePanel?.SetActive(false);
    }

    /// <summary>Leaves the week for the home screen by loading the game scene afresh.</summary>
    public void QuitToHome()
    {
        IsPaused = false;
        Time.Scale = 1f;
        Scenes.Load(homeScene);
    }

    private static void Song(Action<AudioSource> act)
    {
        if (Game is not { } game)
            return;
        if (game.beatsAudioSource.IsAlive())
            act(game.beatsAudioSource!);
        if (game.voicesAudioSource.IsAlive())
            act(game.voicesAudioSource!);
    }
}
