using Tunara.Platform;

/// <summary>
/// Plays the four arrow buttons from the lane actions (by default the arrow keys, D F J K and the pad's
/// directions). A press taps its
/// lane in the frame it arrives (the lane check and its sound run then) and the button looks pressed
/// until all of its keys and buttons are up; holding one is one tap.
/// </summary>
public class LaneKeys : Behaviour
{
    public Button? left;
    public Button? up;
    public Button? down;
    public Button? right;

    private InputLayer? _layer;

    protected override void OnEnabled()
    {
        // The lanes are the bottom layer: they take a lane's press that no menu or overlay above took,
        // when its arrow can play it; any other press goes on to whatever reads the rest.
        _layer ??= new InputLayer(nameof(LaneKeys), InputOrder.Lanes, Takes);
        Input.Layers.Add(_layer);
    }

    protected override void OnDisabled() => _layer?.Remove();

    private bool Takes(InputPress press)
    {
        // A frozen week (the pause menu) takes no taps; the notes under the panel stay as they were.
        if (Time.Scale == 0f)
            return false;
        return (press.Is(InputActions.LaneLeft) && Playable(left))
            || (press.Is(InputActions.LaneUp) && Playable(up))
            || (press.Is(InputActions.LaneDown) && Playable(down))
            || (press.Is(InputActions.LaneRight) && Playable(right));
    }

    private static bool Playable(Button? button) => button.IsAlive() && button!.IsActiveAndEnabled && button.interactable;

    protected override void OnFrame()
    {
        Lane(left, InputActions.LaneLeft);
        Lane(up, InputActions.LaneUp);
        Lane(down, InputActions.LaneDown);
        Lane(right, InputActions.LaneRight);
    }

    private void Lane(Button? button, string action)
    {
        if (!button.IsAlive())
            return;
        if (_layer!.Took(action))
            button.PressFromKey();
        if (button.IsKeyHeld && !Input.ActionHeld(action))
            button.ReleaseFromKey();
    }
}
