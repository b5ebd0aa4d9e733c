using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Sound on raylib's audio device. Clips that stream (<see cref="AudioClip.Streams"/>) play as a
/// music stream of their own per voice, fed every frame; short clips are decoded once and each play
/// takes a sound alias, so one-shots of the same clip overlap. It exists only with an open device:
/// <see cref="TryOpen"/> answers null without one, and the program then runs on the engine's silent
/// backend, which keeps time the same way, so the game behaves the same without sound.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public VoiceSettings Settings;
        public Music Music;
        public Sound Sound;
        public bool Streams;
        public bool Paused;
        public float Position;
    }

    /// <summary>The decoded sound of a short clip and the aliases that are free for another play.</summary>
    private sealed class DecodedClip(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = [];
    }

    // Raylib's tag of a QOA music stream, and the samples of one QOA block (20 slices of 256).
    private const int QoaStream = 5;
    private const int QoaBlock = 5120;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly List<DecodedClip> _decoded = [];
    // Voices of short clips that ended, kept for the next plays: a lane's sound at every press makes none.
    private readonly Stack<Voice> _freeVoices = new();
    private int _next;
    private readonly HashSet<string> _refused = [];
    private bool _disposed;

    private RaylibAudioBackend(float outputLatency) => OutputLatency = outputLatency;

    /// <summary>Opens the default audio device and answers the backend on it, or null when no device opens.</summary>
    public static RaylibAudioBackend? TryOpen() => RaylibLog.OpenAudioDevice(out var buffer) ? new RaylibAudioBackend(buffer) : null;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        // A looping clip streams as well: raylib loops music without the gap of restarting a sound.
        bool streams = clip.Streams || settings.Loop;
        // Looked at again as it is handed over: a file swapped for a pipe or a device since it was listed
        // would block the sound library or feed it without end. A short clip already decoded reads its
        // file no more, so its plays need no look.
        if ((streams || clip.BackendHandle is not DecodedClip) && TrackFile.Problem(clip.File) is { } problem)
        {
            if (_refused.Add(clip.File))
                Log.Error($"The sound file {clip.File} is not played: {problem}.");
            return 0;
        }
        Voice voice;
        if (streams)
        {
            var music = Raylib.LoadMusicStream(clip.File);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Error($"The sound file {clip.File} could not be opened.");
                return 0;
            }
            voice = new Voice { Music = music };
        }
        else
        {
            var decoded = Decode(clip);
            if (decoded is null)
                return 0;
            voice = _freeVoices.TryPop(out var free) ? free : new Voice();
            voice.Sound = TakeAlias(decoded);
        }
        voice.Clip = clip;
        voice.Settings = settings;
        voice.Streams = streams;
        voice.Paused = false;
        voice.Position = 0;
        Apply(voice);
        if (streams)
            Raylib.PlayMusicStream(voice.Music);
        else
            Raylib.PlaySound(voice.Sound);
        int id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void Update(int voice, in VoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        v.Settings = settings;
        Apply(v);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused)
            return;
        v.Paused = true;
        if (v.Streams)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused)
            return;
        v.Paused = false;
        if (v.Streams)
            Raylib.ResumeMusicStream(v.Music);
        else
            Raylib.ResumeSound(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float Position(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return 0;
        return v.Streams ? Raylib.GetMusicTimePlayed(v.Music) : v.Position;
    }

    public void Seek(int voice, float seconds)
    {
        // A decoded sound plays from its start only; the songs stream, and streams seek.
        if (!_voices.TryGetValue(voice, out var v) || !v.Streams || !float.IsFinite(seconds))
            return;
        float length = Raylib.GetMusicTimeLength(v.Music);
        double at = Math.Clamp(seconds, 0f, length > 0 ? length : seconds);
        // A QOA stream seeks by whole blocks of samples and would land on the block's start, behind where
        // it was sent: it goes to the next block's start instead, never behind (callers read where it landed).
        uint rate = v.Music.Stream.SampleRate;
        if (v.Music.CtxType == QoaStream && rate > 0)
        {
            double block = QoaBlock / (double)rate;
            at = Math.Ceiling(at / block - 1e-6) * block;
            if (length > 0 && at > length)
                at -= block;
        }
        Raylib.SeekMusicStream(v.Music, (float)at);
    }

    /// <summary>The device's buffer as the device reported it when it opened (see <see cref="RaylibLog.OpenAudioDevice"/>).</summary>
    public float OutputLatency { get; }

    /// <summary>Number of voices that are sounding or paused (for the debug overlay).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Short clips decoded and kept, and the bytes of their samples in the sound library.</summary>
    public (int Count, long Bytes) Decoded
    {
        get
        {
            long bytes = 0;
            foreach (var d in _decoded)
                bytes += (long)d.Sound.FrameCount * d.Sound.Stream.Channels * (d.Sound.Stream.SampleSize / 8);
            return (_decoded.Count, bytes);
        }
    }

    /// <summary>Songs streaming now: each keeps only the stream's buffer, not its decoded sound.</summary>
    public int StreamCount => _voices.Values.Count(v => v.Streams);

    public void Frame(float realDelta)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
                continue;
            if (v.Streams)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music))
                    _ended.Add(id);
                continue;
            }
            v.Position += realDelta * Math.Max(0.01f, Math.Abs(v.Settings.Pitch));
            if (Raylib.IsSoundPlaying(v.Sound))
                continue;
            // Raylib sounds do not loop by themselves: a looping short clip starts over.
            if (v.Settings.Loop)
            {
                v.Position = 0;
                Raylib.PlaySound(v.Sound);
            }
            else
                _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var v))
                Release(v);
        }
        _ended.Clear();
    }

    private static void Apply(Voice v)
    {
        var s = v.Settings;
        float volume = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f);
        float pitch = Math.Max(0.01f, Math.Abs(s.Pitch));
        // The engine's pan runs from -1 (left) to 1 (right); raylib's from 1 (left) to 0 (right).
        float pan = 0.5f - 0.5f * Math.Clamp(s.Pan, -1f, 1f);
        if (v.Streams)
        {
            v.Music.Looping = s.Loop;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    private DecodedClip? Decode(AudioClip clip)
    {
        if (clip.BackendHandle is DecodedClip known)
            return known;
        var sound = Raylib.LoadSound(clip.File);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"The sound file {clip.File} could not be decoded.");
            return null;
        }
        var decoded = new DecodedClip(sound);
        clip.BackendHandle = decoded;
        _decoded.Add(decoded);
        return decoded;
    }

    private static Sound TakeAlias(DecodedClip clip)
    {
        if (clip.FreeAliases.TryPop(out var alias))
            return alias;
        alias = Raylib.LoadSoundAlias(clip.Sound);
        clip.AllAliases.Add(alias);
        return alias;
    }

    private void Release(Voice v)
    {
        if (v.Streams)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        Raylib.StopSound(v.Sound);
        if (v.Clip.BackendHandle is DecodedClip decoded)
            decoded.FreeAliases.Push(v.Sound);
        v.Clip = null!;
        _freeVoices.Push(v);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (var d in _decoded)
        {
            foreach (var a in d.AllAliases)
                Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(d.Sound);
        }
        _decoded.Clear();
        Raylib.CloseAudioDevice();
    }
}
