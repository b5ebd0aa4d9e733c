using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Turns raylib's keyboard and mouse state into engine input events. On the desktop a touch screen
/// drives the mouse, so the first touch arrives as pointer 0 as well.
/// </summary>
internal sealed class InputPump
{
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public void Poll(InputState input)
    {
        foreach (var (key, rl) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(rl))
                input.Enqueue(InputEvent.KeyPress(key));
            if (Raylib.IsKeyReleased(rl))
                input.Enqueue(InputEvent.KeyRelease(key));
        }

        var pos = Raylib.GetMousePosition();
        if (pos != _lastPointer)
        {
            if (!float.IsNaN(_lastPointer.X))
                input.Enqueue(InputEvent.Move(pos.X, pos.Y));
            _lastPointer = pos;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.Enqueue(InputEvent.Down(pos.X, pos.Y));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.Enqueue(InputEvent.Up(pos.X, pos.Y));
    }
}
