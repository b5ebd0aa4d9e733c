namespace Tunara.Platform;

/// <summary>Gamepad buttons, by place on a common pad: the face buttons by the letters most pads print.</summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, Guide,
    LeftStick, RightStick,
}
