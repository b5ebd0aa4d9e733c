using Tunara.Platform;

/// <summary>
/// The primary action (Enter, Space, the pad's A) presses the first button of <see cref="buttons"/> that is shown and can be pressed
/// (Start, tap-to-play, next week, restart, resume): it looks pressed while the key is down and clicks
/// when the key comes up, as a mouse click on it would. When the keyboard focus is on a button, that one.
/// </summary>
public class PrimaryButtons : Behaviour
{
    public List<Button> buttons = [];

    private Button? _pressed;

    protected override void OnFrame()
    {
        if (_pressed is null && Input.ActionPressed(InputActions.Primary) && !SettingsScreen.Capturing)
        {
            // The focused button when the keyboard has moved to one; never one under the settings screen.
            _pressed = KeyboardFocus.FocusedButton ?? (SettingsScreen.TakesInput ? null : FirstShown());
            _pressed?.SimulatePress();
        }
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
