using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// Input of one engine. Events queued between frames are delivered at the next frame's input step;
/// key state answers "held" and "pressed this frame".
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _queued = [];
    private readonly List<InputEvent> _frame = [];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly object _gate = new();

    /// <summary>The events of the current frame, in arrival order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether this frame's events were held back from the game (a full-screen ad took them).</summary>
    public bool Captured { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Queues an event for the next frame. Safe from any thread.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (_gate)
            _queued.Add(e);
    }

    /// <summary>
    /// Takes the queued events into the frame. While <paramref name="captured"/> (a full-screen ad is up)
    /// nothing goes down: presses are not seen by the game under the ad, and releases only let go of what
    /// was held, so a key held into the ad is not stuck when it closes and no release reaches the game.
    /// </summary>
    internal void BeginFrame(bool captured = false)
    {
        _frame.Clear();
        Captured = captured;
        lock (_gate)
        {
            _frame.AddRange(_queued);
            _queued.Clear();
        }
        foreach (var e in _frame)
        {
            switch (e.Kind)
            {
                case InputKind.KeyDown when captured:
                case InputKind.PointerDown when captured:
                    break;
                case InputKind.KeyUp when captured:
                    _held[(int)e.Key] = false;
                    break;
                case InputKind.PointerUp when captured:
                    PointerHeld = false;
                    break;
                case InputKind.KeyDown:
                    if (!_held[(int)e.Key])
                        _pressed[(int)e.Key] = true;
                    _held[(int)e.Key] = true;
                    break;
                case InputKind.KeyUp:
                    if (_held[(int)e.Key])
                        _released[(int)e.Key] = true;
                    _held[(int)e.Key] = false;
                    break;
                case InputKind.PointerDown:
                    PointerHeld = true;
                    PointerPosition = e.Position;
                    break;
                case InputKind.PointerUp:
                    PointerHeld = false;
                    PointerPosition = e.Position;
                    break;
                case InputKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
            }
        }
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>True in the frame in which the key went down (a held key counts once).</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];
}
