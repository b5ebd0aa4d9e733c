/*
 * Pairs the engine's keys and pad buttons with raylib's in two tables built once, when the class
 * is first used. InputPump walks both on each poll, asks raylib about the right-hand value and
 * reports the left-hand one as an event. A key without a pair here therefore never reaches the
 * engine through that pump.
 */
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>Raylib's keyboard keys and gamepad buttons for the engine's keys and pad buttons.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>Every engine key that has a raylib key, in enum order.</summary>
    public static ReadOnlySpan<(Key Key, KeyboardKey Raylib)> All => Pairs;

    /// <summary>Raylib's gamepad button for each engine pad button (raylib names them by place on the pad).</summary>
    public static ReadOnlySpan<(PadButton Button, GamepadButton Raylib)> Pad => PadPairs;

    /// <summary>
    /// InputPump keeps its held flags by position in this table, so the order may change between
    /// builds but not while running. A new button needs only a new row, as the flags are sized from
    /// the table's length.
    /// </summary>
    private static readonly (PadButton, GamepadButton)[] PadPairs =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Guide, GamepadButton.Middle),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding an offset works only while both enums number their letters without gaps: i = 2
        // pairs Key.C with KeyboardKey.C. The digits and function keys below rely on the same.
        for (int i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        // Sorting by the engine key's value gives the enum order that All promises, whatever order
        // the pairs were added in.
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return [.. list];
    }
}
