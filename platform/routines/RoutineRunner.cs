/*
 * Steps enumerator-based routines and fires delayed calls by method name, both timed by the
 * engine's clock. Start runs a routine up to its first wait at once; after that Pass asks Ready
 * about each waiting routine, lets Advance take it to its next wait, and then invokes the delayed
 * calls that have fallen due. Ending is only a flag: finished routines and spent calls stay in the
 * lists until Compact, which must not run inside Pass because Pass walks by index.
 */
using System.Collections;
using System.Reflection;

namespace Tunara.Platform;

/// <summary>Runs the timed routines and the delayed calls by name of one engine.</summary>
internal sealed class RoutineRunner
{
    // A wait is over when the clock is within this of its end, so that sums of frame deltas that
    // land a hair short of a whole number of seconds do not cost a frame.
    private const double Epsilon = 1e-5;

    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    /// <summary>
    /// Shared by all engines, hence the lock in Invoke; a null value records that the type has no
    /// such method, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

    private sealed class DelayedCall(Behaviour host, string method, double at)
    {
        public readonly Behaviour Host = host;
        public readonly string Method = method;
        public readonly double At = at;
        public bool Done;
    }

    public RoutineRunner(Engine engine) => _engine = engine;

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
            {
                if (!r.IsDone)
                    n++;
            }
            return n;
        }
    }

    public Routine Start(Behaviour host, IEnumerator body)
    {
        if (!host.Alive || !host.Object.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the object '{(host.Alive ? host.Name : "(destroyed)")}' is inactive!");
            return Routine.Finished();
        }
        var r = new Routine(host);
        r.Stack.Push(body);
        // Listed before its first step, so routines started by that step stand behind it in the
        // list.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>One pass over the routines that were waiting before this frame.</summary>
    public void Pass()
    {
        var clock = _engine.Clock;
        // The count is taken once: routines started by a step are appended beyond it and wait for
        // a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine that has already yielded in this frame is left alone, so even a wait of 0
            // seconds lasts until a later frame.
            if (r.IsDone || r.YieldedFrame == clock.Frame)
                continue;
            if (!r.Host!.Object.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (Ready(r, clock))
                Advance(r);
        }

        // Calls queued by an invoked method land beyond this count, so a method that reschedules
        // itself with delay 0 runs once per pass instead of looping here.
        int callCount = _calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            var c = _calls[i];
            if (c.Done)
                continue;
            // Only destruction drops a call here; an inactive or disabled host is still called.
            if (!c.Host.Alive)
            {
                c.Done = true;
                continue;
            }
            if (clock.ScaledTime + Epsilon >= c.At)
            {
                // Marked before the call, so a method that throws is not called again.
                c.Done = true;
                Invoke(c.Host, c.Method);
            }
        }
    }

    /// <summary>Drops finished routines and calls; run at the end of a frame.</summary>
    public void Compact()
    {
        _routines.RemoveAll(r => r.IsDone);
        _calls.RemoveAll(c => c.Done || !c.Host.Alive);
    }

    public void CallLater(Behaviour host, string method, float delay)
    {
        // A negative delay counts as 0, which makes the call due at the next pass that reaches it.
        _calls.Add(new DelayedCall(host, method, _engine.Clock.ScaledTime + Math.Max(0, delay)));
    }

    public void CancelCalls(Behaviour host)
    {
        foreach (var c in _calls)
        {
            // Flagged, not removed, because a method invoked by Pass may cancel calls while Pass
            // is still indexing the list.
            if (ReferenceEquals(c.Host, host))
                c.Done = true;
        }
    }

    private bool Ready(Routine r, Clock clock)
    {
        switch (r.Waiting)
        {
            case null:
            case Wait.FrameWait:
                return true;
            case Wait.ScaledWait:
                // Yielding 0.5 s at scaled time 2.0 sets ResumeAt to 2.5; a clock at 2.499995
                // already passes, since adding 0.00001 gives 2.500005.
                return clock.ScaledTime + Epsilon >= r.ResumeAt;
            case Wait.RealWait:
                return clock.RealTime + Epsilon >= r.ResumeAt;
            case Wait.ConditionWait w:
                return Guard(r, w, static w => w.Ready());
            case PolledWait p:
                return Guard(r, p, static p => !p.KeepWaiting);
            case Routine other:
                // Depends on list order: if the awaited routine stands earlier and ends in this
                // pass, the waiter resumes in the same pass; if it stands later, the waiter sees
                // the end one pass later.
                return other.IsDone;
            default:
                return true;
        }
    }

    // The wait goes in beside a static test: a lambda over it would be a new closure (or delegate) for
    // every waiting routine in every frame, and a capture in this switch is made on entry to any case.
    private bool Guard<T>(Routine r, T wait, Func<T, bool> test)
    {
        try
        {
            return test(wait);
        }
        catch (Exception e)
        {
            _engine.HookFault(e);
            r.Stop();
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        var clock = _engine.Clock;
        while (!r.IsDone)
        {
            // The top of the stack is the innermost enumerator; the ones below are paused until it
            // ends.
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.HookFault(e);
                // Stops the whole routine: outer enumerators do not get to catch a nested one's
                // exception.
                r.Stop();
                return;
            }
            // The step itself may have stopped the routine, bumped its host's epoch or destroyed
            // the host; what it yielded is then ignored.
            if (r.IsDone)
                return;
            if (!more)
            {
                // A finished nested enumerator hands control back to its parent within the same
                // step, without costing a frame; popping the last one makes IsDone true and ends
                // the loop.
                r.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = yielded;
            r.YieldedFrame = clock.Frame;
            // The deadline is kept in the routine, not in the wait object, which may be shared by
            // several routines.
            r.ResumeAt = yielded switch
            {
                Wait.ScaledWait s => clock.ScaledTime + s.Duration,
                Wait.RealWait w => clock.RealTime + w.Duration,
                _ => 0,
            };
            return;
        }
    }

    private static void Invoke(Behaviour host, string method)
    {
        var type = host.GetType();
        MethodInfo? m;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, method), out m))
            {
                m = FindMethod(type, method);
                MethodCache[(type, method)] = m;
            }
        }
        if (m is null)
        {
            Log.Error($"Trying to call method {type.Name}.{method} couldn't be called.");
            return;
        }
        try
        {
            m.Invoke(host, null);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one worth
            // logging.
            Log.Exception(e.InnerException ?? e);
        }
    }

    /// <summary>
    /// Walks from the runtime type up to its bases, because a reflection lookup on a derived type
    /// does not return private methods of a base class. The most derived parameterless match wins;
    /// overloads with parameters are passed over.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, Type.EmptyTypes, modifiers: null);
            if (m is not null)
                return m;
        }
        return null;
    }
}
