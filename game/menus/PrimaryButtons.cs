using Tunara.Platform;

/// <summary>
/// The primary action (Enter, Space, the pad's A) presses the first button of <see cref="buttons"/> that is shown and can be pressed
/// (Start, tap-to-play, next week, restart, resume): it looks pressed while the key is down and clicks
/// when the key comes up, as a mouse click on it would. When the keyboard focus is on a button, that one.
/// A layer of the input stack beside the focus: it takes the press only when it has a button to press,
/// so the pad's A plays its lane while a week runs.
/// </summary>
public class PrimaryButtons : Behaviour
{
    public List<Button> buttons = [];

    private Button? _pressed;
    private InputLayer? _layer;

    protected override void OnEnabled()
    {
        _layer ??= new InputLayer(nameof(PrimaryButtons), InputOrder.Focus, Takes);
        Input.Layers.Add(_layer);
    }

    protected override void OnDisabled() => _layer?.Remove();

    private bool Takes(InputPress press)
    {
        if (_pressed is not null || !press.Is(InputActions.Primary))
            return false;
        // The focused button when the keyboard has moved to one; never one under an overlay.
        _pressed = KeyboardFocus.FocusedButton ?? (InputOrder.OverlayOpen ? null : FirstShown());
        _pressed?.SimulatePress();
        return _pressed is not null;
    }

    protected override void OnFrame()
    {
        if (_pressed is not null && !Input.ActionHeld(InputActions.Primary))
        {
            var button = _pressed;
            _pressed = null;
            if (button.IsAlive())
                button.SimulateRelease();
        }
    }

    private Button? FirstShown()
    {
        foreach (var b in buttons)
        {
            if (b.IsAlive() && b.IsActiveAndEnabled && b.interactable)
                return b;
        }
        return null;
    }
}
