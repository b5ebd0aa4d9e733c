namespace Tunara.Platform;

/// <summary>
/// Plays clips on the engine's audio backend: one main voice (<see cref="Play"/>, looping when
/// <see cref="loop"/> is on) and any number of overlapping one-shots. Mute, volume, pitch, pan and
/// loop reach every sounding voice of the source at once. Every setting is stored, so scene files
/// and copies carry it; settings without meaning on a stereo desktop output are kept as given.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Stored("clip")] private AudioClip? _clip;
    [Stored("outputAudioMixerGroup")] private AudioMixerGroup? _output;
    [Stored("mute")] private bool _mute;
    [Stored("bypassEffects")] private bool _bypassEffects;
    [Stored("bypassListenerEffects")] private bool _bypassListenerEffects;
    [Stored("bypassReverbZones")] private bool _bypassReverbZones;
    [Stored("playOnAwake")] private bool _playOnAwake = true;
    [Stored("loop")] private bool _loop;
    [Stored("priority")] private int _priority = 128;
    [Stored("volume")] private float _volume = 1f;
    [Stored("pitch")] private float _pitch = 1f;
    [Stored("panStereo")] private float _panStereo;
    [Stored("spatialBlend")] private float _spatialBlend;
    [Stored("reverbZoneMix")] private float _reverbZoneMix = 1f;

    private readonly List<(int Voice, float Scale)> _oneShots = [];
    private Engine? _engine;
    private int _main;
    private bool _paused;
    private bool _awoken;

    /// <summary>The clip of the main voice.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>Silences every voice of the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyLive();
        }
    }

    public bool bypassEffects
    {
        get => _bypassEffects;
        set => _bypassEffects = value;
    }

    public bool bypassListenerEffects
    {
        get => _bypassListenerEffects;
        set => _bypassListenerEffects = value;
    }

    public bool bypassReverbZones
    {
        get => _bypassReverbZones;
        set => _bypassReverbZones = value;
    }

    /// <summary>Plays the clip when the source is enabled for the first time.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Repeats the main voice; one-shots never repeat.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            ApplyLive();
        }
    }

    /// <summary>0 (most important) to 256.</summary>
    public int priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0..1; multiplies the volume scale of one-shots.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Clamp(value, 0f, 1f, _volume);
            ApplyLive();
        }
    }

    /// <summary>−3..3; playback speed.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Clamp(value, -3f, 3f, _pitch);
            ApplyLive();
        }
    }

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float panStereo
    {
        get => _panStereo;
        set
        {
            _panStereo = Clamp(value, -1f, 1f, _panStereo);
            ApplyLive();
        }
    }

    /// <summary>0 (2D) .. 1 (3D).</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend);
    }

    /// <summary>0..1.1.</summary>
    public float reverbZoneMix
    {
        get => _reverbZoneMix;
        set => _reverbZoneMix = Clamp(value, 0f, 1.1f, _reverbZoneMix);
    }

    /// <summary>True while the main voice or a one-shot is sounding (a paused source is not playing).</summary>
    public bool isPlaying
    {
        get
        {
            var backend = Backend;
            if (_main != 0 && backend.IsPlaying(_main))
                return true;
            ForgetFinishedOneShots(backend);
            return _oneShots.Count > 0 && !_paused;
        }
    }

    /// <summary>Seconds played of the main voice's clip; set, the main voice moves there (a song started part-way in).</summary>
    public float time
    {
        get => _main != 0 ? Backend.Position(_main) : 0f;
        set
        {
            if (_main != 0 && float.IsFinite(value))
                Backend.Seek(_main, Math.Max(0f, value));
        }
    }

    /// <summary>Voices of the source still held (main and one-shots), for tools and tests.</summary>
    public int VoiceCount
    {
        get
        {
            ForgetFinishedOneShots(Backend);
            return _oneShots.Count + (_main != 0 && (_paused || Backend.IsPlaying(_main)) ? 1 : 0);
        }
    }

    /// <summary>Starts the clip from the beginning on the main voice; one-shots go on.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"cannot play the disabled audio source of '{(Alive ? Name : "destroyed object")}'");
            return;
        }
        var backend = Backend;
        if (_main != 0)
            backend.Stop(_main);
        _main = 0;
        _paused = false;
        if (_clip is not null)
            _main = backend.Play(_clip, Settings(1f, _loop));
    }

    /// <summary>Plays a clip once over whatever sounds already, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"a one-shot without a clip was asked of the audio source of '{(Alive ? Name : "destroyed object")}'");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"cannot play the disabled audio source of '{(Alive ? Name : "destroyed object")}'");
            return;
        }
        var backend = Backend;
        ForgetFinishedOneShots(backend);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        int voice = backend.Play(clip, Settings(scale, false));
        if (voice != 0)
        {
            _oneShots.Add((voice, scale));
            if (_paused)
                backend.Pause(voice);
        }
    }

    /// <summary>Ends the main voice and every one-shot.</summary>
    public void Stop()
    {
        var backend = Backend;
        if (_main != 0)
            backend.Stop(_main);
        _main = 0;
        foreach (var (voice, _) in _oneShots)
            backend.Stop(voice);
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds every voice where it is.</summary>
    public void Pause()
    {
        var backend = Backend;
        ForgetFinishedOneShots(backend);
        _paused = true;
        if (_main != 0)
            backend.Pause(_main);
        foreach (var (voice, _) in _oneShots)
            backend.Pause(voice);
    }

    /// <summary>Resumes the voices that <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        var backend = Backend;
        if (_main != 0)
            backend.Resume(_main);
        foreach (var (voice, _) in _oneShots)
            backend.Resume(voice);
    }

    protected override void OnEnabled()
    {
        if (_awoken)
            return;
        _awoken = true;
        if (_playOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisabled() => Stop();

    // Kept from attachment: hooks of a dying object still need the backend its voices play on.
    private IAudioBackend Backend => (_engine ?? Engine.Current).Audio;

    internal override void Attached(Engine engine) => _engine = engine;

    private VoiceSettings Settings(float scale, bool loop) => new(_volume * scale, _pitch, _panStereo, _mute, loop);

    private void ApplyLive()
    {
        if (_main == 0 && _oneShots.Count == 0)
            return;
        var backend = Backend;
        if (_main != 0)
            backend.Update(_main, Settings(1f, _loop));
        foreach (var (voice, scale) in _oneShots)
            backend.Update(voice, Settings(scale, false));
    }

    // A paused voice is not playing but not finished either, so nothing is forgotten while paused.
    private void ForgetFinishedOneShots(IAudioBackend backend)
    {
        if (_paused)
            return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i].Voice))
                _oneShots.RemoveAt(i);
        }
    }

    private static float Clamp(float value, float min, float max, float keep) =>
        float.IsNaN(value) ? keep : Math.Clamp(value, min, max);
}
