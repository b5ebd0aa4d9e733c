namespace Tunara.Platform;

/// <summary>
/// Draws its widget (and everything below it) with the kick of the latest vibration
/// (<see cref="Haptics.ShakeOffset"/>); the widget's layout and hit rectangle stay put.
/// </summary>
public sealed class ShakeWithVibration : Behaviour
{
    private RectLayout? _layout;

    protected override void OnStarted() => _layout = GetComponent<RectLayout>();

    protected override void OnFrame()
    {
        if (_layout.IsAlive())
            _layout!.DrawOffset = (Object.Engine ?? Engine.Current).Haptics.ShakeOffset();
    }

    protected override void OnDisabled()
    {
        if (_layout.IsAlive())
            _layout!.DrawOffset = default;
    }
}
