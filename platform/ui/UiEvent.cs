namespace Tunara.Platform;

/// <summary>
/// An event of a widget: the calls bound in scene data, then the listeners added in code, in the
/// order they were added. An exception in one listener is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<UiBinding> _bindings = [];
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>Bound calls plus listeners.</summary>
    public int Count => _bindings.Count + _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
            _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    internal void AddBinding(UiBinding binding) => _bindings.Add(binding);

    public void Invoke()
    {
        for (int i = 0; i < _bindings.Count; i++)
            _bindings[i].Invoke();
        if (_listeners.Count == 0)
            return;
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A copy whose bindings point at the mapped components; listeners added in code are not copied.</summary>
    internal UiEvent CopyWith(Func<Component?, Component?> remap)
    {
        var copy = new UiEvent();
        foreach (var b in _bindings)
            copy._bindings.Add(b.WithTarget(remap(b.Target)));
        return copy;
    }
}
