namespace Tunara.Platform;

/// <summary>
/// One key or pad button that went down in this frame, as the input layers are offered it, with the
/// actions bound to it (a press may serve several: Escape both pauses and goes back).
/// </summary>
public readonly struct InputPress
{
    private readonly ActionTable _actions;

    internal InputPress(InputBinding binding, ActionTable actions)
    {
        Binding = binding;
        _actions = actions;
    }

    /// <summary>The key or pad button pressed.</summary>
    public InputBinding Binding { get; }

    /// <summary>The key pressed, or <see cref="Key.None"/> for a pad button.</summary>
    public Key Key => Binding.Key;

    /// <summary>Whether the press is a binding of <paramref name="action"/> (false for an action nobody defined).</summary>
    public bool Is(string action) => _actions.IsDefined(action) && _actions.IsBound(action, Binding);

    /// <summary>Whether the press is a binding of any of <paramref name="actions"/>.</summary>
    public bool IsAny(IReadOnlyList<string> actions)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (Is(actions[i]))
                return true;
        }
        return false;
    }

    public override string ToString() => Binding.ToString();
}

/// <summary>
/// A handler of the input layer stack (<see cref="InputLayers"/>): while it is added, each press of the
/// frame that no layer above it took is offered to its <c>take</c> function, and a press it takes is
/// its alone for the frame. What it took stays readable until the frame ends (<see cref="Took(string)"/>),
/// so its owner may act while handling or later in the frame. A layer can be added and removed again
/// as often as its owner opens and closes.
/// </summary>
public sealed class InputLayer
{
    private readonly Func<InputPress, bool> _take;
    private readonly List<InputBinding> _taken = [];
    private InputLayers? _takenIn;
    private long _takenFrame = -1;

    /// <param name="name">What the layer is, for the log.</param>
    /// <param name="order">Its band: a layer of a higher order is offered a press first; within a band, the layer added last.</param>
    /// <param name="take">Answers whether the layer takes a press (and may act on it at once).</param>
    public InputLayer(string name, int order, Func<InputPress, bool> take)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(take);
        Name = name;
        Order = order;
        _take = take;
    }

    public string Name { get; }

    public int Order { get; }

    /// <summary>The stack the layer is in, or null while it is not added.</summary>
    public InputLayers? Stack { get; internal set; }

    /// <summary>Whether the layer is in a stack, being offered presses.</summary>
    public bool IsAdded => Stack is not null;

    /// <summary>Takes the layer out of its stack, if it is in one.</summary>
    public void Remove() => Stack?.Remove(this);

    /// <summary>The presses this layer took in the current frame, in the order they arrived.</summary>
    public IReadOnlyList<InputBinding> Taken => Current ? _taken : [];

    /// <summary>Whether this layer took a press of <paramref name="action"/> in the current frame (false for an action nobody defined).</summary>
    public bool Took(string action)
    {
        if (!Current || !_takenIn!.Actions.IsDefined(action))
            return false;
        var actions = _takenIn.Actions;
        foreach (var b in _taken)
        {
            if (actions.IsBound(action, b))
                return true;
        }
        return false;
    }

    /// <summary>Whether this layer took a press of <paramref name="binding"/> in the current frame.</summary>
    public bool Took(InputBinding binding) => Current && _taken.Contains(binding);

    private bool Current => _takenIn is not null && _takenFrame == _takenIn.Frame;

    internal bool Offer(InputPress press, InputLayers stack)
    {
        if (!_take(press))
            return false;
        if (!ReferenceEquals(_takenIn, stack) || _takenFrame != stack.Frame)
        {
            _taken.Clear();
            _takenIn = stack;
            _takenFrame = stack.Frame;
        }
        _taken.Add(press.Binding);
        return true;
    }
}

/// <summary>
/// The input layer stack of one engine (<see cref="InputState.Layers"/>). At the frame's input step,
/// after the pointer events have gone to the UI, every key or pad button that went down is offered to
/// the layers from the top down (highest <see cref="InputLayer.Order"/> first; within one order the
/// layer added last, so an overlay opened later sits above one opened earlier); the first layer that
/// takes it consumes it: no layer below is offered it, and <see cref="Input.ActionPressed"/> and
/// <see cref="Input.WasPressed(Key)"/> no longer answer it for the rest of the frame. A press nobody
/// takes is left to those facades. A layer removed while the presses are offered (an overlay closing on
/// its key) is offered none after that; one added meanwhile is offered the presses that follow. Held
/// keys and releases are not consumed. Main thread only.
/// </summary>
public sealed class InputLayers
{
    // Bottom to top: a new layer goes above every layer of its order or lower.
    private readonly List<InputLayer> _layers = [];
    private readonly List<InputLayer> _walk = [];
    private readonly List<InputBinding> _offered = [];
    private readonly List<InputBinding> _consumed = [];
    private readonly HashSet<InputLayer> _faulted = new(ReferenceEqualityComparer.Instance);

    internal InputLayers(ActionTable actions) => Actions = actions;

    internal ActionTable Actions { get; }

    /// <summary>Counts frames, so what a layer took is read for its own frame only.</summary>
    internal long Frame { get; private set; }

    /// <summary>The layers from the top down.</summary>
    public IReadOnlyList<InputLayer> TopDown
    {
        get
        {
            var list = new List<InputLayer>(_layers);
            list.Reverse();
            return list;
        }
    }

    /// <summary>The topmost layer, or null when none is added.</summary>
    public InputLayer? Top => _layers.Count > 0 ? _layers[^1] : null;

    /// <summary>Adds <paramref name="layer"/> above every layer of its order or lower. A layer added already stays where it is.</summary>
    public void Add(InputLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (ReferenceEquals(layer.Stack, this))
            return;
        if (layer.Stack is not null)
            throw new InvalidOperationException($"the input layer {layer.Name} is in another engine's stack");
        int at = _layers.Count;
        while (at > 0 && _layers[at - 1].Order > layer.Order)
            at--;
        _layers.Insert(at, layer);
        layer.Stack = this;
    }

    /// <summary>Takes <paramref name="layer"/> out; it is offered no further press. Removing a layer not added does nothing.</summary>
    public void Remove(InputLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (!ReferenceEquals(layer.Stack, this))
            return;
        _layers.Remove(layer);
        layer.Stack = null;
    }

    /// <summary>Whether a layer took the press of <paramref name="binding"/> in this frame.</summary>
    public bool Consumed(InputBinding binding) => _consumed.Count > 0 && _consumed.Contains(binding);

    /// <summary>Whether any layer took a press in this frame.</summary>
    internal bool AnyConsumed => _consumed.Count > 0;

    /// <summary>Offers each of the frame's presses, in arrival order, to the layers from the top down.</summary>
    internal void Dispatch(InputState input, Logger log)
    {
        foreach (var e in input.FrameEvents)
        {
            var binding = e.Pressed;
            // A key that goes down twice in one frame is one press; a key already held is none.
            if (binding == InputBinding.None || !input.WasPressed(binding) || _offered.Contains(binding))
                continue;
            _offered.Add(binding);
            if (_layers.Count == 0)
                continue;
            var press = new InputPress(binding, Actions);
            _walk.Clear();
            _walk.AddRange(_layers);
            for (int i = _walk.Count - 1; i >= 0; i--)
            {
                var layer = _walk[i];
                // Removed by a layer above while this press was offered.
                if (!ReferenceEquals(layer.Stack, this))
                    continue;
                if (Offer(layer, press, log))
                {
                    _consumed.Add(binding);
                    break;
                }
            }
        }
        _walk.Clear();
    }

    // A layer's fault stays inside its call, as a behaviour's does: the press goes on down, and each
    // layer is reported once, with its first fault.
    private bool Offer(InputLayer layer, InputPress press, Logger log)
    {
        try
        {
            return layer.Offer(press, this);
        }
        catch (Exception ex)
        {
            if (_faulted.Add(layer))
                log.Write(LogLevel.Error, $"The input layer {layer.Name} failed on {press}; the press went on down, and its later faults are not logged again: {ex}");
            return false;
        }
    }

    internal void EndFrame()
    {
        _offered.Clear();
        _consumed.Clear();
        Frame++;
    }
}
