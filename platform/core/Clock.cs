namespace Tunara.Platform;

/// <summary>
/// The engine's time state. It only moves when the engine steps a frame, so a test that steps
/// with chosen deltas gets exact, repeatable time.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds of scaled time per physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real delta one frame may take; a stall beyond it is not caught up.</summary>
    public float MaxDelta { get; set; } = 0.1f;

    /// <summary>Most physics steps one frame may run.</summary>
    public int MaxPhysicsSteps { get; set; } = 5;

    public float Scale { get; set; } = 1f;
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double ScaledTime { get; private set; }
    public double RealTime { get; private set; }
    public long Frame { get; private set; }

    private double _physicsDebt;

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0))
            realDelta = 0;
        Frame++;
        RealTime += realDelta;
        UnscaledDelta = realDelta;
        var capped = Math.Min(realDelta, MaxDelta);
        Delta = capped * Scale;
        ScaledTime += Delta;
        _physicsDebt += Delta;
    }

    /// <summary>How many fixed steps this frame runs; debt beyond the cap is dropped.</summary>
    internal int TakePhysicsSteps()
    {
        int steps = 0;
        while (_physicsDebt + 1e-7 >= FixedStep && steps < MaxPhysicsSteps)
        {
            _physicsDebt -= FixedStep;
            steps++;
        }
        if (steps == MaxPhysicsSteps && _physicsDebt >= FixedStep)
            _physicsDebt = 0;
        if (_physicsDebt < 0)
            _physicsDebt = 0;
        return steps;
    }
}
