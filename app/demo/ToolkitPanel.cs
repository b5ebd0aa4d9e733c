using System.Numerics;
using Tunara.Platform;
using Vexa;

namespace Tunara.App.Demo;

/// <summary>
/// The toolkit fixture scene's one behaviour: it gives <see cref="barOwner"/> a health bar at
/// <see cref="barValue"/> of <see cref="barFull"/>, and shows the press-aware button's events on a
/// lamp and a label (bound to <see cref="Pressed"/>, <see cref="Held"/> and <see cref="Released"/>).
/// </summary>
public sealed class ToolkitPanel : Behaviour
{
    public Transform? barOwner;
    public int barFull = 10;
    public int barValue = 4;
    public Image? lamp;
    public TextLabel? label;
    public Color idleColor = new(0.35f, 0.33f, 0.45f, 1f);
    public Color heldColor = new(0.98f, 0.78f, 0.2f, 1f);
    public Color releasedColor = new(0.3f, 0.8f, 0.55f, 1f);

    private int _heldFrames;

    /// <summary>The bar made at the first start.</summary>
    public Health? Bar { get; private set; }

    protected override void OnStarted()
    {
        if (lamp is not null)
            lamp.color = idleColor;
        if (barOwner is not null && HealthManager.instance is { } manager)
        {
            Bar = manager.CreateHealth(barFull, Vector3.Zero, barOwner);
            Bar.health = barValue;
        }
    }

    /// <summary>A press on the button starts.</summary>
    public void Pressed() => _heldFrames = 0;

    /// <summary>Each frame the button is held.</summary>
    public void Held()
    {
        _heldFrames++;
        Show(heldColor, $"Held for {_heldFrames} frames");
    }

    /// <summary>Each frame the button is released, once it has been clicked.</summary>
    public void Released() => Show(releasedColor, $"Released after {_heldFrames} frames");

    private void Show(Color color, string text)
    {
        if (lamp is not null)
            lamp.color = color;
        if (label is not null && label.text != text)
            label.text = text;
    }
}
