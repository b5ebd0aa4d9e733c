using Tunara.Platform;

/// <summary>
/// Seconds since the running week started, the time the notes keep to. It runs on scaled frame time and
/// keeps to the song's playback position: it waits while a song just started has not begun to play (a
/// sound device that is still starting), is drawn gently towards the song's position (as estimated
/// between the mixer's steps) every frame, and takes it outright after a frame whose delta the engine
/// capped or when the two part by more than <see cref="Resync"/>. So every week stands the same way to
/// its song, whatever the device did before.
/// </summary>
public sealed class WeekClock
{
    /// <summary>How far frame time may run from the song before the song's position is taken.</summary>
    public const double Resync = 0.1;

    /// <summary>Seconds in which the time closes about two thirds of its distance to the song's.</summary>
    public const double FollowSeconds = 0.5;

    /// <summary>A distance from the song's position too small to draw the time by (a sum of frame deltas against the song's own count).</summary>
    public const double Settled = 0.0005;

    private AudioSource? _song;
    private double _lead;
    private float _lastPosition;
    private float _startPosition;
    private int _loops;
    private double _ahead;
    private bool _waiting;
    private long _startFrame;
    private readonly PlaybackClock _position = new();

    /// <summary>
    /// Seconds of the song a second of frame time brings: a chart practised at another playback rate plays its
    /// song that much faster (and higher), and its notes keep to the song. 1 for the weeks.
    /// </summary>
    public double Rate { get; private set; } = 1;

    /// <summary>Seconds of the week so far.</summary>
    public double Now { get; private set; }

    /// <summary>The engine frame of the last <see cref="Advance"/>, so a reader earlier in a frame knows whether <see cref="Now"/> is this frame's yet.</summary>
    public long AdvancedIn { get; private set; } = -1;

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
        Rate = 1;
        bool playing = TakeSong(song, lead);
        // The song's position is the machine's; a replay starts where its run started.
        Now = RunValues.Take(Math.Clamp(at ?? 0, 0, MaxStart), Math.Clamp(at ?? _lastPosition - lead, 0, MaxStart));
        StartedAt = Now;
        // Where the start could not follow the song, that distance is kept from then on.
        _ahead = playing ? Now - (_lastPosition - lead) : 0;
        // A device reports a song's position as it mixes it; until it has mixed some, the week waits.
        _waiting = playing;
    }

    /// <summary>
    /// Starts the week's time at <paramref name="now"/> on frame time alone, with no song yet: a negative
    /// start is a count-in before the song, which <see cref="Follow"/> joins once it has been started.
    /// </summary>
    public void StartFree(double now, double rate = 1)
    {
        Rate = rate is >= 0.25 and <= 4 ? rate : 1;
        _song = null;
        _lead = 0;
        _loops = 0;
        _ahead = 0;
        _waiting = false;
        _startFrame = -1;
        Now = now;
        StartedAt = now;
    }

    /// <summary>
    /// From now on follows <paramref name="song"/>, just started at the week time where its position plus
    /// <paramref name="lead"/> is the week's time; the week's time goes on from where it stands once the
    /// song has begun to play.
    /// </summary>
    public void Follow(AudioSource? song, double lead)
    {
        bool playing = TakeSong(song, lead);
        _ahead = playing ? Now - (_lastPosition - lead) : 0;
        _waiting = playing;
    }

    /// <summary>Takes <paramref name="song"/> as the one to follow from this frame on; true when it is playing.</summary>
    private bool TakeSong(AudioSource? song, double lead)
    {
        _song = song;
        _lead = lead;
        _loops = 0;
        bool playing = song.IsAlive() && song!.isPlaying;
        _lastPosition = playing ? song!.time : 0;
        _startPosition = _lastPosition;
        _startFrame = Time.FrameCount;
        _position.Reset();
        return playing;
    }

    /// <summary>One frame: its delta, drawn towards the song's position, or that position where the frame was capped or the two have parted.</summary>
    public void Advance(float frameDelta, bool capped = false)
    {
        AdvancedIn = Time.FrameCount;
        double delta = frameDelta * Rate;
        double next = Now + delta;
        if (frameDelta <= 0)
        {
            // A frozen frame (scaled time 0) holds the notes, whatever the song does meanwhile; its
            // position is read afresh once time runs again.
            _position.Reset();
            return;
        }
        // On the simulated clock a song started in this frame plays from the next one, at frame time.
        double plain = Time.FrameCount == _startFrame ? Now : Now + delta;
        if (SongTime() is { } reported)
        {
            double song = _position.Next(reported, Time.RealSinceStart * Rate) + _ahead;
            if (_waiting)
            {
                // The song has begun to play: the week starts from where it stands.
                if (_lastPosition == _startPosition && _loops == 0)
                    next = Now;
                else
                {
                    _waiting = false;
                    next = Math.Max(Now, song);
                }
            }
            else if (capped || Math.Abs(next - song) > Resync)
                next = Math.Max(Now, song);
            else if (Math.Abs(next - song) > Settled)
                next -= (next - song) * (1 - Math.Exp(-delta / FollowSeconds));
        }
        else
            _waiting = false;
        // A song counted in single precision does not move the time by its rounding.
        if (Math.Abs(next - plain) < 1e-5)
            next = plain;
        // Where the song moved the clock, a replay takes what its run took.
        Now = RunValues.Take(plain, next);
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
