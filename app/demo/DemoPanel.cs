using Tunara.Platform;

namespace Tunara.App.Demo;

/// <summary>
/// The demo scene's one behaviour: its button (or the primary action) switches the lamp between two colours
/// and rings a bell; M mutes the looping pad; the ring fills round once every three seconds.
/// </summary>
public sealed class DemoPanel : Behaviour
{
    public Image? lamp;
    public TextLabel? lampLabel;
    public Image? ring;
    public Slider? slider;
    public AudioSource? music;
    public AudioSource? effects;
    public AudioClip? bell;
    public Color offColor = new(0.15f, 0.2f, 0.75f, 1f);
    public Color onColor = new(0.95f, 0.75f, 0.1f, 1f);

    private bool _on;

    /// <summary>Whether the lamp is lit.</summary>
    public bool IsOn => _on;

    /// <summary>The action that mutes the looping pad (M).</summary>
    public const string MuteAction = "DemoMute";

    protected override void OnCreated() => Input.Actions.Define(MuteAction, [Key.M]);

    protected override void OnStarted() => Show();

    protected override void OnFrame()
    {
        if (ring is not null)
            ring.fillAmount = (float)(Time.RealSinceStart % 3.0 / 3.0);
        if (Input.ActionPressed(InputActions.Primary))
            Toggle();
        if (Input.ActionPressed(MuteAction) && music is not null)
            music.mute = !music.mute;
        if (slider is not null && music is not null)
            music.volume = slider.value;
    }

    /// <summary>Switches the lamp and rings the bell.</summary>
    public void Toggle()
    {
        _on = !_on;
        Show();
        if (effects is not null && bell is not null)
            effects.PlayOneShot(bell);
    }

    private void Show()
    {
        if (lamp is not null)
            lamp.color = _on ? onColor : offColor;
        if (lampLabel is not null)
            lampLabel.text = _on ? "Lamp on" : "Lamp off";
    }
}
