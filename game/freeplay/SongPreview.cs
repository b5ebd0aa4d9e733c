using Tunara.Platform;

/// <summary>
/// The audio preview of free play: while a row of the list has the focus (and on the tap-to-play panel of
/// the row picked, until the run begins) its song plays from its preview point (a step file's sample start,
/// a beatmap's preview time; for a song without one, a third of the way in) for the preview's length, fading
/// in and out, and starts over. A new row fades the old preview out first; leaving the list or starting to
/// play stops it. It keeps to the music's switch and level.
/// </summary>
public sealed class SongPreview : Behaviour
{
    public FreePlayMenu? menu;

    /// <summary>Seconds of the fade in at the preview point, and of the fade out at its end or at a change.</summary>
    public const float FadeIn = 0.6f, FadeOut = 0.5f;

    /// <summary>How long a preview runs where its chart does not say.</summary>
    public const double DefaultLength = 12.0;

    private AudioSource? _source;
    private FreePlayEntry? _playing;
    private FreePlayEntry? _next;
    private double _start, _length, _played;
    private float _fade;
    private bool _leaving;

    /// <summary>The row whose song is heard now (fading out included), or null.</summary>
    public FreePlayEntry? Playing => _playing;

    /// <summary>The preview's own source (for tests and the debug overlay).</summary>
    public AudioSource? Source => _source;

    protected override void OnStarted()
    {
        var o = new SceneObject("SongPreview");
        o.Transform.SetParent(Object.Transform, keepWorld: false);
        _source = o.AddComponent<AudioSource>();
        _source.loop = false;
    }

    protected override void OnFrame()
    {
        if (!_source.IsAlive() || !menu.IsAlive())
            return;
        var wanted = Wanted();
        var game = GameControllerTunara.Instance;
        // A run begins: its song has the floor at once.
        if (wanted is null && game.IsAlive() && game!.gameState == GameState.PLAYING)
        {
            Stop();
            return;
        }
        float dt = Time.UnscaledDelta;
        if (!SameSong(wanted, _playing) && !_leaving && _playing is not null)
            _leaving = true;
        _next = wanted;
        if (_playing is null && _next is not null)
            Begin(_next);
        if (_playing is null)
            return;
        _played += dt;
        if (_leaving || _played >= _length - FadeOut)
        {
            _fade -= dt / FadeOut;
            if (_fade <= 0)
            {
                // Faded out: the next row's song, or this one again from its preview point.
                var again = _leaving ? _next : _playing;
                Stop();
                if (again is not null)
                    Begin(again);
                return;
            }
        }
        else
            _fade = Math.Min(1f, _fade + dt / FadeIn);
        Level();
    }

    protected override void OnDisabled() => Stop();

    // The focused row of the list while it is shown; the picked row while its tap-to-play panel waits.
    private FreePlayEntry? Wanted()
    {
        var ui = UIControllerTunara.Instance;
        var game = GameControllerTunara.Instance;
        if (!ui.IsAlive() || !game.IsAlive())
            return null;
        if (menu!.screen.IsAlive() && menu.screen!.ActiveInHierarchy)
            return menu.FocusedEntry ?? _next;
        if (game!.gameState == GameState.START && ui!.tapToPlayPanel.IsAlive() && ui.tapToPlayPanel!.ActiveInHierarchy)
            return menu.Picked;
        return null;
    }

    private static bool SameSong(FreePlayEntry? a, FreePlayEntry? b) =>
        a is null || b is null ? a is null && b is null : a.Song.Folder == b.Song.Folder && Audio(a) == Audio(b) && PreviewOf(a) == PreviewOf(b);

    private static string? Audio(FreePlayEntry e) => e.Chart is { } c ? Path.Combine(e.Song.Folder, c.Chart.AudioFile) : e.Song.Track;

    /// <summary>Where a row's preview starts and how long it runs, in seconds of its song; a song without a point of its own starts a third in.</summary>
    public static (double Start, double Length) PreviewOf(FreePlayEntry e)
    {
        var chart = e.Chart?.Chart ?? e.Song.Charts.FirstOrDefault()?.Chart;
        double start = chart?.PreviewStartMs is { } s && double.IsFinite(s) && s >= 0 ? s / 1000 : e.Song.Length / 3.0;
        double length = chart?.PreviewLengthMs is { } l && double.IsFinite(l) && l >= 2000 ? l / 1000 : DefaultLength;
        return (start, Math.Min(length, 60));
    }

    private void Begin(FreePlayEntry entry)
    {
        _leaving = false;
        _fade = 0;
        _played = 0;
        var file = Audio(entry);
        // An entry refused, or a song whose file is gone, has nothing to preview.
        if (entry.Refusal is not null || file is null || !Vexa.Audio.Data.instance.enableMusic || Clip(file) is not { Length: > 0 } clip)
        {
            _playing = null;
            return;
        }
        var (start, length) = PreviewOf(entry);
        _start = start < clip.Length ? start : 0;
        _length = Math.Min(length, clip.Length - _start);
        _playing = entry;
        _source!.clip = clip;
        _source.pitch = 1;
        _source.volume = 0;
        _source.Play();
        _source.time = (float)_start;
        Log.Info($"Preview: {ControlText.Escape(entry.Song.Name)}{(entry.Chart is { } c ? " · " + ControlText.Escape(c.Id) : "")} from {_start:0.0} s");
    }

    // Each song's file is opened once while the list lives.
    private readonly Dictionary<string, AudioClip?> _clips = [];

    private AudioClip? Clip(string file)
    {
        if (!_clips.TryGetValue(file, out var clip))
            _clips[file] = clip = AudioClip.FromFile(file);
        return clip;
    }

    private void Level()
    {
        if (_source.IsAlive())
            _source!.volume = _fade * _fade * PlayerSettings.Level(PlayerSettings.instance.musicVolume);
    }

    private void Stop()
    {
        if (_source.IsAlive() && _source!.isPlaying)
            _source.Stop();
        _playing = null;
        _leaving = false;
        _fade = 0;
    }
}
