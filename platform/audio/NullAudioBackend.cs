namespace Tunara.Platform;

/// <summary>
/// Silent audio that records what was played, for tests and headless runs. A voice of a clip with a
/// known length ends by itself once that much real time has passed (unless it loops).
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>One thing that happened to a voice.</summary>
    public readonly record struct Event(string Action, int Voice, string Clip, VoiceSettings Settings);

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public VoiceSettings Settings;
        public float Position;
        public bool Paused;
    }

    // Voices that ended, for the next ones: a lane's sound at every pass makes none.
    private readonly Stack<Voice> _spare = new(64);

    private Voice Take(AudioClip clip, in VoiceSettings settings)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Clip = clip;
        v.Settings = settings;
        v.Position = 0;
        v.Paused = false;
        return v;
    }

    private readonly Dictionary<int, Voice> _voices = [];
    // Room for the whole record at once, so a long run's sounds never grow it.
    private readonly List<Event> _events = new(EventsKept);
    private int _next;

    /// <summary>The most recent events (up to <see cref="EventsKept"/>), in order.</summary>
    public IReadOnlyList<Event> Events => _events;

    /// <summary>How many events the record keeps; older ones are dropped so a long headless run does not grow without end.</summary>
    public const int EventsKept = 4096;

    /// <summary>The events that started a voice.</summary>
    public IEnumerable<Event> Plays => _events.Where(e => e.Action == "play");

    public void ClearEvents() => _events.Clear();

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        int id = ++_next;
        _voices[id] = Take(clip, settings);
        Record(new Event("play", id, clip.Name, settings));
        return id;
    }

    private void Record(in Event e)
    {
        if (_events.Count >= EventsKept)
            _events.RemoveRange(0, EventsKept / 2);
        _events.Add(e);
    }

    public void Update(int voice, in VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Settings = settings;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Record(new Event("stop", voice, v.Clip.Name, v.Settings));
            _spare.Push(v);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = false;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <summary>Settings of a voice that is still alive, for tests.</summary>
    public VoiceSettings? SettingsOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Settings : null;

    public float Position(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    public void Seek(int voice, float seconds)
    {
        if (_voices.TryGetValue(voice, out var v) && float.IsFinite(seconds))
            v.Position = Math.Clamp(seconds, 0f, v.Clip.Length > 0 ? v.Clip.Length : float.MaxValue);
    }

    /// <summary>Silence has no buffer; a test may set one to stand for a device's.</summary>
    public float OutputLatency { get; set; }

    /// <summary>Seconds for which no voice moves on yet, as on a sound device that is still starting; a test may set it.</summary>
    public float StartingFor { get; set; }

    public void Frame(float realDelta)
    {
        if (StartingFor > 0)
        {
            StartingFor = Math.Max(0, StartingFor - realDelta);
            return;
        }
        var ended = _ended;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
                continue;
            v.Position += realDelta * Math.Max(0.01f, Math.Abs(v.Settings.Pitch));
            if (v.Clip.Length > 0 && v.Position >= v.Clip.Length)
            {
                if (v.Settings.Loop)
                    v.Position %= v.Clip.Length;
                else
                    ended.Add(id);
            }
        }
        foreach (var id in ended)
        {
            if (_voices.Remove(id, out var v))
                _spare.Push(v);
        }
        ended.Clear();
    }

    // Kept, so a voice that ends allocates nothing.
    private readonly List<int> _ended = new(64);

    public void Dispose() => _voices.Clear();
}
