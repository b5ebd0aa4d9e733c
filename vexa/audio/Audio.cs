namespace Vexa;

/// <summary>
/// The audio manager: an effect list by key, the settings of its two persistent sources ("SOUND EFFECT"
/// for one-shots, "BACKGROUND MUSIC" for music) and the sound and music switches, which live in
/// <see cref="Data"/> and reach the sources as mute flags and the followers as announcements.
/// </summary>
public sealed class Audio : ScriptableSingleton<Audio>
{
    /// <summary>Name of the scene object that carries <see cref="soundEffect"/>.</summary>
    public const string SoundEffectName = "SOUND EFFECT";

    /// <summary>Name of the scene object that carries <see cref="backgroundMusic"/>.</summary>
    public const string BackgroundMusicName = "BACKGROUND MUSIC";

    /// <summary>The saved sound and music switches.</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool enableMusic = true;
        public bool enableSound = true;
    }

    /// <summary>Effects by key; the first entry of a key is the one that plays.</summary>
    public List<AudioInfo> audioList = [];

    /// <summary>Settings of the effect source.</summary>
    public AudioSetting soundSetting = new();

    /// <summary>Settings of the music source.</summary>
    public AudioSetting musicSetting = new();

    private static bool _warned;

    static Audio() => StaticSlots.Register(() =>
    {
        soundEffect = null;
        backgroundMusic = null;
        onSoundStateChanged = null;
        onMusicStateChanged = null;
        _warned = false;
    });

    /// <summary>The source effects play on; null until the manager is initialised.</summary>
    public static AudioSource? soundEffect { get; set; }

    /// <summary>The music source; null until the manager is initialised.</summary>
    public static AudioSource? backgroundMusic { get; set; }

    /// <summary>Announces the sound switch (true = on) each time it is applied.</summary>
    public static event Action<bool>? onSoundStateChanged;

    /// <summary>Announces the music switch (true = on) each time it is applied.</summary>
    public static event Action<bool>? onMusicStateChanged;

    /// <summary>Creates the two persistent sources and gives them their settings; the saved switches are applied later.</summary>
    public override void OnInitialized()
    {
        base.OnInitialized();
        var effectObject = new SceneObject(SoundEffectName);
        soundEffect = effectObject.AddComponent<AudioSource>();
        var musicObject = new SceneObject(BackgroundMusicName);
        backgroundMusic = musicObject.AddComponent<AudioSource>();
        LoadSetting(soundEffect, soundSetting);
        LoadSetting(backgroundMusic, musicSetting);
        SceneObject.MarkPersistent(musicObject);
        SceneObject.MarkPersistent(effectObject);
    }

    /// <summary>
    /// Plays the first clip registered for <paramref name="key"/> once on the effect source, over any
    /// effect still sounding, at the source's volume times <paramref name="volume"/>. The sound switch is
    /// not consulted: with sound off the effect plays on the muted source.
    /// </summary>
    public static void Play(AudioList key, float volume)
    {
        var asset = instance;
        if (asset is null || !Ready(soundEffect))
            return;
        foreach (var info in asset.audioList)
        {
            if (info.key != key)
                continue;
            // An entry without a clip registers nothing to hear; it still hides later entries of its key.
            if (info.clip is not null)
                soundEffect!.PlayOneShot(info.clip, volume);
            return;
        }
    }

    /// <summary>Mutes or unmutes the effect source from the saved switch, then announces the switch.</summary>
    public void LoadSoundState() => Apply(soundEffect, () => Data.instance.enableSound, onSoundStateChanged);

    /// <summary>Mutes or unmutes the music source from the saved switch, then announces the switch.</summary>
    public void LoadMusicState() => Apply(backgroundMusic, () => Data.instance.enableMusic, onMusicStateChanged);

    /// <summary>Sets the sound switch and applies it, even when it did not change; it is saved at the store's next save event.</summary>
    public void ChangeSound(bool enabled)
    {
        Data.instance.enableSound = enabled;
        LoadSoundState();
    }

    /// <summary>Sets the music switch and applies it, even when it did not change; it is saved at the store's next save event.</summary>
    public void ChangeMusic(bool enabled)
    {
        Data.instance.enableMusic = enabled;
        LoadMusicState();
    }

    /// <summary>Flips the sound switch.</summary>
    public void ToggleSound() => ChangeSound(!Data.instance.enableSound);

    /// <summary>Flips the music switch.</summary>
    public void ToggleMusic() => ChangeMusic(!Data.instance.enableMusic);

    /// <summary>The key name of a display name: "Left Arrow" gives "LeftArrow", "Boss's theme!" "Bosstheme", "8 bit" "_8bit".</summary>
    public static string GetKey(string input) => KeyName.From(input);

    private static void LoadSetting(AudioSource source, AudioSetting setting)
    {
        source.clip = setting.audioClip;
        source.outputAudioMixerGroup = setting.output;
        source.mute = setting.mute;
        source.bypassEffects = setting.bypassEffects;
        source.bypassListenerEffects = setting.bypassListenerEffects;
        source.bypassReverbZones = setting.bypassReverbZones;
        source.playOnAwake = setting.playOnAwake;
        source.loop = setting.loop;
        source.priority = setting.priority;
        source.volume = setting.volume;
        source.pitch = setting.pitch;
        source.panStereo = setting.stereoPan;
        source.spatialBlend = setting.spatialBlend;
        source.reverbZoneMix = setting.preverbZoneMix;
    }

    // The mute flag is set before the followers hear the announcement.
    private static void Apply(AudioSource? source, Func<bool> enabled, Action<bool>? announce)
    {
        if (!Ready(source))
            return;
        bool on = enabled();
        source!.mute = !on;
        announce?.Invoke(on);
    }

    // Game code calls the manager from button handlers, where an exception would only break the
    // click; before set-up the call does nothing and the missing initiator is named once per run.
    private static bool Ready(AudioSource? source)
    {
        if (source.IsAlive())
            return true;
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Audio: no {nameof(Vexa)}.{nameof(AudioInitiator)} has set up the audio manager yet; sound calls do nothing until one is placed in a scene");
        }
        return false;
    }
}
