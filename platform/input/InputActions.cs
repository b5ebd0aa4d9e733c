namespace Tunara.Platform;

/// <summary>The names of the actions every engine's table knows from the start.</summary>
public static class InputActions
{
    public const string LaneLeft = "LaneLeft";
    public const string LaneUp = "LaneUp";
    public const string LaneDown = "LaneDown";
    public const string LaneRight = "LaneRight";

    /// <summary>Presses the screen's main button (start, play, next week, again, resume).</summary>
    public const string Primary = "Primary";

    public const string Pause = "Pause";

    /// <summary>Leaves what is on top: closes a full-screen ad, a menu.</summary>
    public const string Back = "Back";

    public const string Fullscreen = "Fullscreen";
    public const string Screenshot = "Screenshot";

    /// <summary>Shows or hides the frame-time overlay.</summary>
    public const string Overlay = "Overlay";

    /// <summary>The four lanes, left to right.</summary>
    public static readonly IReadOnlyList<string> Lanes = [LaneLeft, LaneUp, LaneDown, LaneRight];

    /// <summary>Defines the built-in actions with their default keys and pad buttons on <paramref name="table"/>.</summary>
    internal static void DefineDefaults(ActionTable table)
    {
        // On a pad both the d-pad and the four face buttons play the lanes, each by its place: X left, Y up,
        // A down, B right. A and B also press and leave menus, which show no lane while a week runs.
        table.Define(LaneLeft, [Key.Left, Key.D, PadButton.DpadLeft, PadButton.X]);
        table.Define(LaneUp, [Key.Up, Key.F, PadButton.DpadUp, PadButton.Y]);
        table.Define(LaneDown, [Key.Down, Key.J, PadButton.DpadDown, PadButton.A]);
        table.Define(LaneRight, [Key.Right, Key.K, PadButton.DpadRight, PadButton.B]);
        table.Define(Primary, [Key.Enter, Key.Space, PadButton.A]);
        table.Define(Pause, [Key.Escape, PadButton.Start]);
        table.Define(Back, [Key.Escape, Key.Backspace, PadButton.B]);
        // The window's own keys answer even while a full-screen ad holds the rest of the input.
        table.Define(Fullscreen, [Key.F11], answersWhileCaptured: true);
        table.Define(Screenshot, [Key.F12], answersWhileCaptured: true);
        table.Define(Overlay, [Key.F3], answersWhileCaptured: true);
    }
}
