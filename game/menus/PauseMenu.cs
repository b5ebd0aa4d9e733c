using Tunara.Platform;

/// <summary>
/// Esc pauses a running week and resumes it: time stands still, the song holds where it is and the
/// pause panel offers resume and quit to home. A window that loses focus during a week pauses it too;
/// coming back does not resume on its own, the player does. Resuming first counts 3-2-1 over the
/// playfield in real time (the game's clock stands still until the count ends), so the player's hands
/// are back on the lanes before the notes move; the song then comes back with a short fade-in.
/// Pausing during the count returns to the panel.
/// </summary>
public class PauseMenu : Behaviour
{
    public SceneObject? pausePanel;
    public Button? resumeButton;
    public Button? homeButton;

    /// <summary>The big digit shown over the playfield while the count runs.</summary>
    public TextLabel? countLabel;

    /// <summary>Real seconds the count takes: one digit a second.</summary>
    public float countSeconds = 3f;

    /// <summary>Real seconds the song takes to come back to its level after the count.</summary>
    public float fadeInSeconds = 0.3f;

    /// <summary>The scene that quit to home loads.</summary>
    public string homeScene = "MHome";

    private Engine? _engine;
    private InputLayer? _layer;
    private float _countLeft;
    private float _fadeElapsed;
    private int _shownDigit;
    private readonly List<(AudioSource Source, float Level, float Set)> _fading = [];

    /// <summary>Whether this menu holds the week paused, on its panel or during the count.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the count before the week runs on is showing.</summary>
    public bool IsCounting => IsPaused && _countLeft > 0f;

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
        // The pause key is the menu's only while there is a week to pause or resume; otherwise it goes on
        // down (Esc is also Back, which leaves the song list). An overlay above takes it first.
        _layer ??= new InputLayer(nameof(PauseMenu), InputOrder.Pause, p => p.Is(InputActions.Pause) && (IsPaused || WeekRunning));
        Input.Layers.Add(_layer);
    }

    protected override void OnDisabled()
    {
        _layer?.Remove();
        if (_engine is not null)
            _engine.Paused -= OnApplicationPaused;
        _engine = null;
        // A menu that goes away while paused must not leave the game frozen with nobody to resume it.
        if (IsPaused)
        {
            IsPaused = false;
            _countLeft = 0f;
            Time.Scale = 1f;
        }
        EndFade();
    }

    protected override void OnFrame()
    {
        if (_layer?.Took(InputActions.Pause) == true)
        {
            if (IsPaused && !IsCounting)
                Resume();
            else
                Pause();
        }
        else if (IsCounting)
            Count(Time.UnscaledDelta);
        Fade(Time.UnscaledDelta);
    }

    private void Count(float realDelta)
    {
        _countLeft -= realDelta;
        if (_countLeft > 0f)
        {
            ShowDigit();
            return;
        }
        _countLeft = 0f;
        countLabel?.Object.SetActive(false);
        IsPaused = false;
        Time.Scale = 1f;
        Song(s => s.UnPause());
        StartFade();
    }

    private void ShowDigit()
    {
        if (countLabel is null)
            return;
        // The digit changes once a second; the label is written then, not every frame of the count.
        int digit = (int)MathF.Ceiling(_countLeft);
        if (digit != _shownDigit || !countLabel.Object.ActiveSelf)
        {
            _shownDigit = digit;
            countLabel.text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        countLabel.Object.SetActive(true);
    }

    // The song starts from silence and rises to the level the settings give it, so it comes back without a click.
    private void StartFade()
    {
        EndFade();
        if (fadeInSeconds <= 0f)
            return;
        Song(s =>
        {
            _fading.Add((s, s.volume, 0f));
            s.volume = 0f;
        });
        _fadeElapsed = 0f;
    }

    private void Fade(float realDelta)
    {
        if (_fading.Count == 0)
            return;
        _fadeElapsed += realDelta;
        float k = Math.Clamp(_fadeElapsed / fadeInSeconds, 0f, 1f);
        for (int i = 0; i < _fading.Count; i++)
        {
            var (source, level, set) = _fading[i];
            if (!source.IsAlive())
                continue;
            // A settings change meanwhile gave the source a new level: rise to that one.
            if (source.volume != set)
                level = source.volume;
            _fading[i] = (source, level, level * k);
            source.volume = level * k;
        }
        if (k >= 1f)
            _fading.Clear();
    }

    private void EndFade()
    {
        foreach (var (source, level, _) in _fading)
        {
            if (source.IsAlive())
                source.volume = level;
        }
        _fading.Clear();
    }

    private void OnApplicationPaused(bool paused)
    {
        if (paused)
            Pause();
    }

    /// <summary>Pauses the running week; nothing happens outside one.</summary>
    public void Pause()
    {
        if (IsCounting)
        {
            // Back from the count to the panel; the song and the clock are still held.
            _countLeft = 0f;
            countLabel?.Object.SetActive(false);
            pausePanel?.SetActive(true);
            return;
        }
        if (IsPaused || !WeekRunning)
            return;
        IsPaused = true;
        Time.Scale = 0f;
        EndFade();
        Song(s => s.Pause());
        pausePanel?.SetActive(true);
    }

    /// <summary>Hides the panel and counts down; the paused week runs on from where it stood when the count ends.</summary>
    public void Resume()
    {
        if (!IsPaused || IsCounting)
            return;
        pausePanel?.SetActive(false);
        _countLeft = countSeconds;
        if (_countLeft > 0f)
            ShowDigit();
        else
            Count(0f);
    }

    /// <summary>Leaves the week for the home screen by loading the game scene afresh.</summary>
    public void QuitToHome()
    {
        IsPaused = false;
        _countLeft = 0f;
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
