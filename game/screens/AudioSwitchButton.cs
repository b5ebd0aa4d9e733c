using Tunara.Platform;

/// <summary>
/// A home-screen switch for sound or music: a click toggles the saved switch through the audio
/// manager, and the icon follows every announcement of that switch.
/// </summary>
public sealed class AudioSwitchButton : Behaviour
{
    /// <summary>True for the music switch, false for the sound switch.</summary>
    public bool music;

    public Image? icon;
    public Sprite? onSprite;
    public Sprite? offSprite;

    protected override void OnEnabled()
    {
        if (music)
            Vexa.Audio.onMusicStateChanged += Show;
        else
            Vexa.Audio.onSoundStateChanged += Show;
    }

    protected override void OnDisabled()
    {
        if (music)
            Vexa.Audio.onMusicStateChanged -= Show;
        else
            Vexa.Audio.onSoundStateChanged -= Show;
    }

    protected override void OnStarted()
    {
        GetComponent<Button>()?.onClick.AddListener(Toggle);
        var data = Vexa.Audio.Data.instance;
        Show(music ? data.enableMusic : data.enableSound);
    }

    /// <summary>Flips the switch; the audio manager announces the new state to every follower, this icon included.</summary>
    public void Toggle()
    {
        var audio = Vexa.Audio.instance;
        if (audio is null)
            return;
        if (music)
            audio.ToggleMusic();
        else
            audio.ToggleSound();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void Show(bool on)
    {
        if (icon.IsAlive())
            icon.sprite = on ? onSprite : offSprite;
    }
}
