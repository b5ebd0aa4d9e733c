namespace Tunara.Platform;

/// <summary>
/// The waits a routine may yield. Yielding <c>null</c> also waits one frame; yielding another
/// routine's enumerator runs it nested; yielding a <see cref="Routine"/> waits for it to end.
/// Wait objects hold no running state, so one instance may be yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes at the next routine pass of a later frame.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Waits seconds of scaled time; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);

    /// <summary>Resumes at the first pass at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);

    /// <summary>Resumes at the first pass at which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class FrameWait : Wait;

    internal sealed class ScaledWait(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class RealWait(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool resumeWhen) : Wait
    {
        public bool Ready() => condition() == resumeWhen;
    }
}

/// <summary>A wait object that the routine runner asks once per frame whether to keep waiting.</summary>
public abstract class PolledWait
{
    /// <summary>True keeps the routine waiting; the first false releases it.</summary>
    public abstract bool KeepWaiting { get; }
}
