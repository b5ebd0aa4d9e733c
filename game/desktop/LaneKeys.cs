using Tunara.Platform;

/// <summary>
/// Plays the four arrow buttons from the keyboard: the arrow keys and D F J K. A key press taps its
/// lane in the frame it arrives (the lane check and its sound run then) and the button looks pressed
/// until all of its keys are up; holding a key is one tap.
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
        Lane(left, Key.Left, Key.D, frozen);
        Lane(up, Key.Up, Key.F, frozen);
        Lane(down, Key.Down, Key.J, frozen);
        Lane(right, Key.Right, Key.K, frozen);
    }

    private static void Lane(Button? button, Key arrow, Key letter, bool frozen)
    {
        if (!button.IsAlive())
            return;
        if (!frozen && (Input.WasPressed(arrow) || Input.WasPressed(letter)))
            button!.PressFromKey();
        if (button!.IsKeyHeld && !Input.IsHeld(arrow) && !Input.IsHeld(letter))
            button.ReleaseFromKey();
    }
}
