using Tunara.Platform;

/// <summary>
/// A screen built in code that opens over whatever is shown and closes back to it, with the button
/// sound. While it is open, and in the frame it closed (so the key that closed it does nothing else),
/// it takes the keys: <see cref="IsOpen"/>.
/// </summary>
public abstract class OverlayScreen<T> : Behaviour where T : OverlayScreen<T>
{
    private static T? _current;
    private static long _closedFrame = -1;

    static OverlayScreen() => StaticSlots.Register(() =>
    {
        _current = null;
        _closedFrame = -1;
    });

    /// <summary>The screen while it is open.</summary>
    protected static T? Shown => _current.IsAlive() && _current!.IsActiveAndEnabled ? _current : null;

    /// <summary>Whether the screen is open, or closed in this frame.</summary>
    protected static bool IsOpen => Shown is not null || _closedFrame == Time.FrameCount;

    /// <summary>Makes the screen's widgets, once.</summary>
    protected abstract void Build();

    protected override void OnCreated()
    {
        _current = (T)this;
        Build();
    }

    protected override void OnEnabled() => _current = (T)this;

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
        _closedFrame = Time.FrameCount;
        Object.SetActive(false);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }
}
