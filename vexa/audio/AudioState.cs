using Vexa;

/// <summary>Mutes its object's audio source while the sound switch is announced off.</summary>
public sealed class AudioState : Behaviour
{
    private AudioSource? _src;

    private AudioSource? src => _src.IsAlive() ? _src : _src = Object.GetComponent<AudioSource>();

    protected override void OnEnabled() => Audio.onSoundStateChanged += Audio_OnSoundStateChanged;

    protected override void OnDisabled() => Audio.onSoundStateChanged -= Audio_OnSoundStateChanged;

    // An object without a source has nothing to mute; the announcement goes on to the other followers.
    private void Audio_OnSoundStateChanged(bool obj)
    {
        var source = src;
        if (source is not null)
            source.mute = !obj;
    }
}
