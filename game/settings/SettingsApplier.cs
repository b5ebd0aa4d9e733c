using Tunara.Platform;

/// <summary>
/// Applies the player's settings to the game scene when it starts and whenever one changes: the song
/// and effect levels, fullscreen, the frame rate and vsync, and reduced motion. It also keeps the saved fullscreen setting in step
/// with the window when F11 switches it.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    /// <summary>The song's sources, at the level the scene gives them for full volume.</summary>
    public List<AudioSource> songs = [];

    private readonly Dictionary<AudioSource, float> _songBase = [];
    private readonly List<(Animator Animator, SpriteRenderer? Sprite, Sprite? Still)> _dancers = [];
    private readonly List<(Animator Animator, System.Numerics.Vector3 Still)> _breathing = [];
    private readonly List<Animator> _fades = [];
    private AudioSource? _effects;
    private float _effectsBase = 1f;
    private bool _fullscreenSeen;

    // Before anything of the scene reads an action in its first frame.
    protected override void OnCreated() => LaneBindings.Load();

    protected override void OnEnabled() => PlayerSettings.Changed += Apply;

    protected override void OnDisabled() => PlayerSettings.Changed -= Apply;

    protected override void OnStarted()
    {
        foreach (var s in songs)
        {
            if (s.IsAlive())
                _songBase[s] = s.volume;
        }
        FindMotion();
        var settings = PlayerSettings.instance;
        if (settings.fullscreen != Screen.Fullscreen)
            Screen.Fullscreen = settings.fullscreen;
        _fullscreenSeen = Screen.Fullscreen;
        Apply();
    }

    protected override void OnFrame()
    {
        // F11 (or the system) switched the window: the saved setting follows, so a relaunch keeps it.
        if (Screen.Fullscreen == _fullscreenSeen)
            return;
        _fullscreenSeen = Screen.Fullscreen;
        if (PlayerSettings.instance.fullscreen == _fullscreenSeen)
            return;
        PlayerSettings.instance.fullscreen = _fullscreenSeen;
        PlayerSettings.Commit();
    }

    private void FindMotion()
    {
        foreach (var root in Object.Scene?.Roots ?? [])
        {
            foreach (var a in root.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                var graph = a.graph?.AssetPath ?? "";
                if (graph.StartsWith("animations/hero", StringComparison.Ordinal))
                {
                    var sprite = a.GetComponent<SpriteRenderer>();
                    _dancers.Add((a, sprite, sprite?.sprite));
                }
                else if (graph == "animations/pulse")
                    _breathing.Add((a, a.Transform.LocalScale));
                else if (graph == "animations/fade_in")
                    _fades.Add(a);
            }
        }
    }

    private void Apply()
    {
        var settings = PlayerSettings.instance;
        foreach (var (source, level) in _songBase)
        {
            if (source.IsAlive())
                source.volume = level * PlayerSettings.Level(settings.musicVolume);
        }
        ApplyEffects(PlayerSettings.Level(settings.effectsVolume));
        if (settings.fullscreen != Screen.Fullscreen)
        {
            Screen.Fullscreen = settings.fullscreen;
            _fullscreenSeen = Screen.Fullscreen;
        }
        int rate = PlayerSettings.FrameRate(settings.frameRate);
        if (rate != Screen.FrameRate || settings.vsync != Screen.VSync)
            Screen.SetFrameRate(rate, settings.vsync);
        // The kick of the arrow row on a hit is motion too.
        Screen.Shake = settings.screenShake && !settings.reduceMotion;
        ApplyMotion(settings.reduceMotion);
    }

    private void ApplyEffects(float level)
    {
        var source = Vexa.Audio.soundEffect;
        if (!source.IsAlive())
            return;
        // The effect source outlives the scene; its level from the audio asset is read the first time it is met.
        if (!ReferenceEquals(source, _effects))
        {
            _effects = source;
            _effectsBase = Vexa.Audio.instance?.soundSetting.volume ?? source!.volume;
        }
        source!.volume = _effectsBase * level;
    }

    private void ApplyMotion(bool reduce)
    {
        foreach (var (animator, sprite, rest) in _dancers)
        {
            if (!animator.IsAlive() || animator.Enabled == !reduce)
                continue;
            animator.Enabled = !reduce;
            if (reduce && sprite.IsAlive())
                sprite!.sprite = rest;
        }
        foreach (var (animator, rest) in _breathing)
        {
            if (!animator.IsAlive() || animator.Enabled == !reduce)
                continue;
            animator.Enabled = !reduce;
            if (reduce)
                animator.Transform.LocalScale = rest;
        }
        // A fade left off shows its panel whole: the pose its clip ends on.
        foreach (var fade in _fades)
        {
            if (!fade.IsAlive() || fade.Enabled == !reduce)
                continue;
            fade.Enabled = !reduce;
            if (reduce && fade.GetComponent<Graphic>() is { } graphic)
                graphic.color = graphic.color with { a = 1f };
        }
    }
}
