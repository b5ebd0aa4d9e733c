using System.Numerics;

namespace Tunara.Platform;

/// <summary>What happened: a pointer press, release or move, or a key press or release.</summary>
public enum InputKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
}

/// <summary>One input event. Pointer positions are in window pixels, origin top-left, y down.</summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position = default, Key Key = Key.None, int PointerId = 0)
{
    public static InputEvent Down(float x, float y, int id = 0) => new(InputKind.PointerDown, new Vector2(x, y), PointerId: id);
    public static InputEvent Up(float x, float y, int id = 0) => new(InputKind.PointerUp, new Vector2(x, y), PointerId: id);
    public static InputEvent Move(float x, float y, int id = 0) => new(InputKind.PointerMove, new Vector2(x, y), PointerId: id);
    public static InputEvent KeyPress(Key key) => new(InputKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputKind.KeyUp, Key: key);

    public bool IsPointer => Kind is InputKind.PointerDown or InputKind.PointerUp or InputKind.PointerMove;
}
