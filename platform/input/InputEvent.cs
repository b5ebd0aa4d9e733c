using System.Numerics;

namespace Tunara.Platform;

/// <summary>What happened: a pointer press, release or move, a key press or release, or a pad button press or release.</summary>
public enum InputKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
    PadDown,
    PadUp,
}

/// <summary>One input event. Pointer positions are in window pixels, origin top-left, y down.</summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position = default, Key Key = Key.None, int PointerId = 0, PadButton Button = PadButton.None)
{
    public static InputEvent Down(float x, float y, int id = 0) => new(InputKind.PointerDown, new Vector2(x, y), PointerId: id);
    public static InputEvent Up(float x, float y, int id = 0) => new(InputKind.PointerUp, new Vector2(x, y), PointerId: id);
    public static InputEvent Move(float x, float y, int id = 0) => new(InputKind.PointerMove, new Vector2(x, y), PointerId: id);
    public static InputEvent KeyPress(Key key) => new(InputKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputKind.KeyUp, Key: key);
    public static InputEvent PadPress(PadButton button) => new(InputKind.PadDown, Button: button);
    public static InputEvent PadRelease(PadButton button) => new(InputKind.PadUp, Button: button);

    public bool IsPointer => Kind is InputKind.PointerDown or InputKind.PointerUp or InputKind.PointerMove;

    /// <summary>The key or pad button that went down, or <see cref="InputBinding.None"/> for any other event.</summary>
    public InputBinding Pressed => Kind switch
    {
        InputKind.KeyDown => InputBinding.Of(Key),
        InputKind.PadDown => InputBinding.Of(Button),
        _ => InputBinding.None,
    };
}
