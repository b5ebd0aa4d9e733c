namespace Vexa;

/// <summary>The settings one of the manager's sources starts with.</summary>
public sealed class AudioSetting
{
    public AudioClip? audioClip;
    public AudioMixerGroup? output;
    public bool mute;
    public bool bypassEffects;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    public bool playOnAwake = true;
    public bool loop;

    /// <summary>0..256.</summary>
    public int priority = 128;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>−3..3.</summary>
    public float pitch = 1f;

    /// <summary>−1..1.</summary>
    public float stereoPan;

    /// <summary>0 (2D) .. 1 (3D).</summary>
    public float spatialBlend;

    /// <summary>0..1.1.</summary>
    public float preverbZoneMix = 1f;
}
