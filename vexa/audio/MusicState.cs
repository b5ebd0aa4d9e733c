using Vexa;

/// <summary>Mutes its object's audio source while the music switch is off; applies the saved switch at its first start.</summary>
public sealed class MusicState : Behaviour
{
    private AudioSource? src;

    protected override void OnEnabled() => Audio.onMusicStateChanged += Audio_OnSoundStateChanged;

    protected override void OnDisabled() => Audio.onMusicStateChanged -= Audio_OnSoundStateChanged;

    protected override void OnStarted()
    {
        src = Object.GetComponent<AudioSource>();
        Audio.instance?.LoadMusicState();
    }

    // Announcements before the first start, or after the source is gone, find nothing to mute.
    private void Audio_OnSoundStateChanged(bool obj)
    {
        if (src.IsAlive())
            src.mute = !obj;
    }
}
