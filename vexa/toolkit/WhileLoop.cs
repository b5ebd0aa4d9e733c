namespace Vexa.YieldInstruction;

/// <summary>
/// Holds a routine while a progress value runs from 0 towards 1 over <see cref="duration"/> seconds of
/// scaled time, handing the progress to an action at every poll. Good for one wait: the progress is never reset.
/// </summary>
public sealed class WhileLoop : PolledWait
{
    private const float ShortestDuration = 0.001f;

    /// <summary>Seconds for the whole run; read at every poll, so a change takes effect at once.</summary>
    public float duration;

    private readonly Action<float>? action;
    private float t;

    /// <summary>A wait over <paramref name="duration"/> seconds that reports its progress to <paramref name="action"/>.</summary>
    public WhileLoop(float duration, Action<float>? action)
    {
        this.duration = duration;
        this.action = action;
    }

    /// <summary>
    /// Reports the progress before this poll's advance, then advances by the frame's scaled time. The
    /// action thus sees 0 first and never 1 itself: a caller that needs the end state sets it after the wait.
    /// </summary>
    public override bool KeepWaiting
    {
        get
        {
            action?.Invoke(t);
            t += Time.Delta / Float.clamp(duration, ShortestDuration, float.MaxValue);
            return t < 1;
        }
    }
}
