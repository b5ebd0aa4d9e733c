using System.Collections;

namespace Tunara.Platform;

/// <summary>The handle of a running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Behaviour? Host;
    internal int Epoch;
    internal object? Waiting;
    internal double ResumeAt;
    internal long YieldedFrame;
    private bool _stopped;

    internal Routine(Behaviour? host)
    {
        Host = host;
        Epoch = host?.RoutineEpoch ?? 0;
    }

    /// <summary>True once the routine has run to its end, was stopped, or lost its host.</summary>
    public bool IsDone => _stopped || Stack.Count == 0 || Host is null || !Host.Alive || Host.RoutineEpoch != Epoch;

    /// <summary>Ends the routine; it takes no further step.</summary>
    public void Stop() => _stopped = true;

    internal static Routine Finished() => new(null) { _stopped = true };
}
