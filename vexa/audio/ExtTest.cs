using Vexa;

/// <summary>
/// Sample of a scene that offers the switches: applies both at start, shows the music switch as an
/// icon and toggles music with the A key.
/// </summary>
public sealed class ExtTest : Behaviour
{
    /// <summary>The image that shows the music switch.</summary>
    public Image? musicImg;

    /// <summary>Shown while music is on.</summary>
    public Sprite? enable;

    /// <summary>Shown while music is off.</summary>
    public Sprite? disable;

    /// <summary>The action that toggles music (A).</summary>
    public const string ToggleMusicAction = "ToggleMusic";

    protected override void OnCreated() => Input.Actions.Define(ToggleMusicAction, [Key.A]);

    protected override void OnEnabled() => Audio.onMusicStateChanged += LoadMusicState;

    protected override void OnDisabled() => Audio.onMusicStateChanged -= LoadMusicState;

    protected override void OnStarted()
    {
        Audio.instance?.LoadMusicState();
        Audio.instance?.LoadSoundState();
    }

    protected override void OnFrame()
    {
        if (Input.ActionPressed(ToggleMusicAction))
            Audio.instance?.ToggleMusic();
    }

    private void LoadMusicState(bool enabled)
    {
        if (musicImg.IsAlive())
            musicImg.sprite = enabled ? enable : disable;
    }
}
