using Tunara.Platform;

/// <summary>
/// A screen built in code that opens over whatever is shown and closes back to it, with the button
/// sound. While it is open it is a layer of the input stack (<see cref="InputOrder.Overlay"/>, above the
/// overlays opened before it): it takes Back and Pause, and whatever <see cref="Takes"/> adds, so the key
/// that closes it is consumed with the close and reaches nothing under it.
/// </summary>
public abstract class OverlayScreen<T> : Behaviour where T : OverlayScreen<T>
{
    private static T? _current;

    static OverlayScreen() => StaticSlots.Register(() => _current = null);

    private InputLayer? _layer;

    /// <summary>The screen while it is open.</summary>
    protected static T? Shown => _current.IsAlive() && _current!.IsActiveAndEnabled ? _current : null;

    /// <summary>The screen's layer of the input stack: what it took in this frame.</summary>
    protected InputLayer Layer => _layer ??= new InputLayer(typeof(T).Name, InputOrder.Overlay, Takes);

    /// <summary>Makes the screen's widgets, once.</summary>
    protected abstract void Build();

    /// <summary>
    /// Whether the open screen takes <paramref name="press"/>: Back and Pause always (nothing under an
    /// overlay pauses or leaves), whatever else the screen reads itself. Presses it leaves go on down, to
    /// the keyboard focus that moves among its buttons.
    /// </summary>
    protected virtual bool Takes(InputPress press) => press.Is(InputActions.Back) || press.Is(InputActions.Pause);

    protected override void OnCreated()
    {
        _current = (T)this;
        Build();
    }

    protected override void OnEnabled()
    {
        _current = (T)this;
        Input.Layers.Add(Layer);
    }

    protected override void OnDisabled() => _layer?.Remove();

    /// <summary>Opens the screen over what is shown.</summary>
    public void Open()
    {
        if (Object.ActiveSelf)
            return;
        Object.SetActive(true);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    /// <summary>Closes the screen; what was under it is shown as it was.</summary>
    public void Close()
    {
        if (!Object.ActiveSelf)
            return;
        Object.SetActive(false);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }
}
