namespace Tunara.Platform;

/// <summary>Settings applied live to one playing voice.</summary>
public struct VoiceSettings
{
    public float Volume;
    public float Pitch;
    public float Pan;
    public bool Mute;
    public bool Loop;

    public VoiceSettings(float volume, float pitch, float pan, bool mute, bool loop)
    {
        Volume = volume;
        Pitch = pitch;
        Pan = pan;
        Mute = mute;
        Loop = loop;
    }
}

/// <summary>
/// Sound output of the engine. Voices are small integer handles; 0 is never a voice. The program
/// chooses one whole backend at start: the device's, or the silent <see cref="NullAudioBackend"/>
/// when there is no device or sound is off.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip; answers the voice handle, or 0 when the clip cannot be played.</summary>
    int Play(AudioClip clip, in VoiceSettings settings);

    /// <summary>Applies changed settings to a playing voice.</summary>
    void Update(int voice, in VoiceSettings settings);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>True while the voice is sounding (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds played of the voice's clip.</summary>
    float Position(int voice);

    /// <summary>Moves a voice to <paramref name="seconds"/> into its clip (within its length); a voice that cannot seek stays where it is.</summary>
    void Seek(int voice, float seconds);

    /// <summary>
    /// Seconds from the position <see cref="Position"/> reports to the sound leaving the device, as far
    /// as the backend knows it (its own output buffer); 0 when it knows nothing.
    /// </summary>
    float OutputLatency { get; }

    /// <summary>Called once per frame with the real delta: feeds streams, ends finished voices.</summary>
    void Frame(float realDelta);
}
