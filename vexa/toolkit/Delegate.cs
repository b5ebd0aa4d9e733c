using System.Collections;

namespace Vexa;

/// <summary>
/// Deferred calls built as routines on a behaviour the caller names, so each lives and dies with it.
/// No handle comes back: a routine started here ends with its callback, or when the behaviour's
/// routines are stopped or its object is deactivated or destroyed.
/// </summary>
public static class Delegate
{
    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds of real time; never inside this call.</summary>
    public static void Schedule(Behaviour behaviour, float time, Action? callback) => behaviour.StartRoutine(ISchedule(time, callback));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds of scaled time; never inside this call.</summary>
    public static void ScheduleNormal(Behaviour behaviour, float time, Action? callback) => behaviour.StartRoutine(IScheduleNormal(time, callback));

    /// <summary>The same wait as <see cref="ScheduleNormal"/>: scaled time.</summary>
    public static void ScheduleScaled(Behaviour behaviour, float time, Action? callback) => behaviour.StartRoutine(IScheduleScaled(time, callback));

    /// <summary>
    /// Asks <paramref name="predicate"/> now and once per frame while it answers true; once it answers
    /// false runs <paramref name="onQueue"/>, waits <paramref name="t"/> seconds of scaled time and runs <paramref name="callback"/>.
    /// </summary>
    public static void QueueSchedule(Behaviour behaviour, float t, Action? callback, Action? onQueue, Func<bool> predicate) =>
        behaviour.StartRoutine(IQueueSchedule(t, callback, onQueue, predicate));

    private static IEnumerator ISchedule(float t, Action? callback) => Delay(Wait.RealSeconds(t), callback);

    private static IEnumerator IScheduleNormal(float t, Action? callback) => Delay(Wait.Seconds(t), callback);

    private static IEnumerator IScheduleScaled(float t, Action? callback) => Delay(Wait.Seconds(t), callback);

    private static IEnumerator Delay(Wait wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private static IEnumerator IQueueSchedule(float t, Action? callback, Action? onQueue, Func<bool> predicate)
    {
        while (predicate())
            yield return Wait.NextFrame;
        onQueue?.Invoke();
        yield return Wait.Seconds(t);
        callback?.Invoke();
    }
}
