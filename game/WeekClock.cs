using Tunara.Platform;

/// <summary>
/// Seconds since the running week started, the time the notes keep to. It runs on scaled frame time;
/// after a frame whose delta the engine capped, or when the song's playback position and that time
/// part by more than <see cref="Resync"/> (a device that fell behind), it takes the song's, so the
/// notes stay on the song's grid.
/// </summary>
public sealed class WeekClock
{
    /// <summary>How far frame time may run from the song before the song's position is taken.</summary>
    public const double Resync = 0.1;

    private AudioSource? _song;
    private double _lead;
    private float _lastPosition;
    private int _loops;
    private double _ahead;

    /// <summary>Seconds of the week so far.</summary>
    public double Now { get; private set; }

    /// <summary>Where the week's time stood when it started: the part of the lead the song could not seek to.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Where the week's time began, at most: the rest of a lead a song could not seek to.</summary>
    public const double MaxStart = 1.0;

    /// <summary>
    /// Starts the week beside <paramref name="song"/>, just started, which plays <paramref name="lead"/>
    /// seconds ahead of the notes (the player's offset with the device's buffer). A song ahead of the week
    /// was sent that far in; a song behind it (a negative lead), or one that could only seek past its lead,
    /// is the rest ahead of it: the week starts that far in, so the song's position is always the week's
    /// time plus the lead and the first note starts where it would be. A replay gives the start its run
    /// had (<paramref name="at"/>), whatever this run's song does.
    /// </summary>
    public void Start(AudioSource? song, double lead, double? at = null)
    {
        _song = song;
        _lead = lead;
        _loops = 0;
        bool playing = song.IsAlive() && song!.isPlaying;
        _lastPosition = playing ? song!.time : 0;
        // The song's position is the machine's; a replay starts where its run started.
        Now = RunValues.Take(Math.Clamp(at ?? 0, 0, MaxStart), Math.Clamp(at ?? _lastPosition - lead, 0, MaxStart));
        StartedAt = Now;
        // Where the start could not follow the song, that distance is the usual one from then on.
        _ahead = playing ? Now - (_lastPosition - lead) : 0;
    }

    /// <summary>
    /// Starts the week's time at <paramref name="now"/> on frame time alone, with no song yet: a negative
    /// start is a count-in before the song, which <see cref="Follow"/> joins once it has been started.
    /// </summary>
    public void StartFree(double now)
    {
        _song = null;
        _lead = 0;
        _loops = 0;
        _ahead = 0;
        Now = now;
        StartedAt = now;
    }

    /// <summary>
    /// From now on follows <paramref name="song"/>, just started at the week time where its position plus
    /// <paramref name="lead"/> is the week's time; the week's time goes on from where it stands.
    /// </summary>
    public void Follow(AudioSource? song, double lead)
    {
        _song = song;
        _lead = lead;
        _loops = 0;
        bool playing = song.IsAlive() && song!.isPlaying;
        _lastPosition = playing ? song!.time : 0;
        _ahead = playing ? Now - (_lastPosition - lead) : 0;
    }

    /// <summary>One frame: its delta, or the song's position where the frame was capped or the two have parted.</summary>
    public void Advance(float delta, bool capped = false)
    {
        double next = Now + delta;
        // A frozen frame (scaled time 0) holds the notes, whatever the song does meanwhile.
        if (SongTime() is { } song && delta > 0)
        {
            // A backend reports the position as of its last update, up to a frame behind; the usual lag
            // is kept across a resync, so the notes come back where they would have been.
            double ahead = next - song;
            if (capped || Math.Abs(ahead - _ahead) > Resync)
                next = Math.Max(Now, song + _ahead);
            else if (Math.Abs(ahead - _ahead) < Resync / 5)
                _ahead += (ahead - _ahead) * 0.1;
        }
        // Where the song moved the clock, a replay takes what its run took.
        Now = RunValues.Take(Now + delta, next);
    }

    // The song's position counted across its loops, on the week's time line.
    private double? SongTime()
    {
        if (!_song.IsAlive() || _song!.clip is not { Length: > 0 } clip || !_song.isPlaying)
            return null;
        float position = _song.time;
        if (position < _lastPosition - clip.Length / 2)
            _loops++;
        _lastPosition = position;
        return _loops * (double)clip.Length + position - _lead;
    }
}
