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

    protected override void OnFrame()
    {
        // A frozen week (the pause menu) takes no taps; the notes under the panel stay as they were.
        bool frozen = Time.Scale == 0f;
        Lane(left, InputActions.LaneLeft, frozen);
        Lane(up, InputActions.LaneUp, frozen);
        Lane(down, InputActions.LaneDown, frozen);
        Lane(right, InputActions.LaneRight, frozen);
    }

    private static void Lane(Button? button, string action, bool frozen)
    {
        if (!button.IsAlive())
            return;
        if (!frozen && Input.ActionPressed(action))
            button.PressFromKey();
        if (button.IsKeyHeld && !Input.ActionHeld(action))
            button.ReleaseFromKey();
    }
}
