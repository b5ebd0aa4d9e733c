using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Turns raylib's keyboard, gamepad and mouse state into engine input events; nothing else on the
/// desktop reads raylib's input. On the desktop a touch screen drives the mouse, so the first touch
/// arrives as pointer 0 as well. The pads are one: a button is down while any connected pad holds it,
/// and a pad that goes away lets go of what it held.
/// </summary>
internal sealed class InputPump
{
    private const int Pads = 4;

    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private readonly bool[] _padHeld = new bool[KeyMap.Pad.Length];

    /// <summary>Whether raylib saw F12 without Ctrl this frame: raylib then saves a still of its own.</summary>
    public bool RaylibScreenshotKey { get; private set; }

    public void Poll(InputState input)
    {
        foreach (var (key, rl) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(rl))
                input.Enqueue(InputEvent.KeyPress(key));
            if (Raylib.IsKeyReleased(rl))
                input.Enqueue(InputEvent.KeyRelease(key));
        }
        // Ctrl+F12 is raylib's own recording shortcut and leaves no still behind.
        RaylibScreenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12) && !Raylib.IsKeyDown(KeyboardKey.LeftControl);

        var pad = KeyMap.Pad;
        for (int i = 0; i < pad.Length; i++)
        {
            bool held = false;
            for (int p = 0; p < Pads && !held; p++)
                held = Raylib.IsGamepadAvailable(p) && Raylib.IsGamepadButtonDown(p, pad[i].Raylib);
            if (held != _padHeld[i])
            {
                _padHeld[i] = held;
                input.Enqueue(held ? InputEvent.PadPress(pad[i].Button) : InputEvent.PadRelease(pad[i].Button));
            }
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
