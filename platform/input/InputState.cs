using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// Input of one engine. Every key, pad button and pointer event is queued here (by the desktop's input
/// pump, input scripts and tests alike) and delivered at the next frame's input step; key, pad and
/// action state answer "held" and "pressed this frame".
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length + 1;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length + 1;

    private readonly List<InputEvent> _queued = [];
    private readonly List<InputEvent> _frame = [];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padPressed = new bool[PadCount];
    private readonly bool[] _padReleased = new bool[PadCount];
    private readonly object _gate = new();

    public InputState() => Layers = new InputLayers(Actions);

    /// <summary>The named actions and their bindings.</summary>
    public ActionTable Actions { get; } = new();

    /// <summary>The layers the frame's presses are offered to, from the top down (overlays, menus, lanes).</summary>
    public InputLayers Layers { get; }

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
    /// Only the actions that answer while captured (the window's own) see presses then.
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
                case InputKind.PadDown when captured:
                case InputKind.PointerDown when captured:
                    break;
                case InputKind.KeyUp when captured:
                    _held[(int)e.Key] = false;
                    break;
                case InputKind.PadUp when captured:
                    _padHeld[(int)e.Button] = false;
                    break;
                case InputKind.PointerUp when captured:
                    PointerHeld = false;
                    break;
                case InputKind.KeyDown:
                    Down(_held, _pressed, (int)e.Key);
                    break;
                case InputKind.KeyUp:
                    Up(_held, _released, (int)e.Key);
                    break;
                case InputKind.PadDown:
                    Down(_padHeld, _padPressed, (int)e.Button);
                    break;
                case InputKind.PadUp:
                    Up(_padHeld, _padReleased, (int)e.Button);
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
        Actions.Update(this, captured);

        static void Down(bool[] held, bool[] pressed, int i)
        {
            if (!held[i])
                pressed[i] = true;
            held[i] = true;
        }

        static void Up(bool[] held, bool[] released, int i)
        {
            if (held[i])
                released[i] = true;
            held[i] = false;
        }
    }

    internal void EndFrame()
    {
        Layers.EndFrame();
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        Actions.ClearEdges();
    }

    /// <summary>
    /// Whether a binding of <paramref name="action"/> went down this frame and no input layer took that
    /// press: what a behaviour outside the layers may act on (<see cref="Input.ActionPressed"/>).
    /// </summary>
    public bool ActionPressedUntaken(string action)
    {
        if (!Actions.Pressed(action))
            return false;
        // No layer took anything (or an ad held the input, when only the window's own actions answer).
        if (!Layers.AnyConsumed)
            return true;
        foreach (var b in Actions.BindingsOf(action))
        {
            if (WasPressed(b) && !Layers.Consumed(b))
                return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="binding"/> went down this frame and no input layer took that press.</summary>
    public bool WasPressedUntaken(InputBinding binding) => WasPressed(binding) && !Layers.Consumed(binding);

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>True in the frame in which the key went down (a held key counts once).</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    public bool IsHeld(PadButton button) => _padHeld[(int)button];

    public bool WasPressed(PadButton button) => _padPressed[(int)button];

    public bool WasReleased(PadButton button) => _padReleased[(int)button];

    public bool IsHeld(InputBinding b) => b.IsKey ? IsHeld(b.Key) : b.IsPad && IsHeld(b.Button);

    public bool WasPressed(InputBinding b) => b.IsKey ? WasPressed(b.Key) : b.IsPad && WasPressed(b.Button);

    public bool WasReleased(InputBinding b) => b.IsKey ? WasReleased(b.Key) : b.IsPad && WasReleased(b.Button);

    /// <summary>
    /// The first key or pad button that went down this frame, for a rebinding screen waiting for "press
    /// the new key"; false when none did (or a full-screen ad holds the input).
    /// </summary>
    public bool TryGetFirstPress(out InputBinding binding)
    {
        foreach (var e in _frame)
        {
            if (e.Pressed != InputBinding.None && WasPressed(e.Pressed))
            {
                binding = e.Pressed;
                return true;
            }
        }
        binding = InputBinding.None;
        return false;
    }
}
