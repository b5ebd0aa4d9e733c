using System.Numerics;

namespace Tunara.Platform;

/// <summary>Key and pointer state of the current engine's frame.</summary>
public static class Input
{
    public static bool IsHeld(Key key) => Engine.Current.Input.IsHeld(key);
    public static bool WasPressed(Key key) => Engine.Current.Input.WasPressed(key);
    public static bool WasReleased(Key key) => Engine.Current.Input.WasReleased(key);
    public static Vector2 PointerPosition => Engine.Current.Input.PointerPosition;
    public static bool PointerHeld => Engine.Current.Input.PointerHeld;
}
