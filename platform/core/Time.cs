namespace Tunara.Platform;

/// <summary>Time of the current engine: frame deltas, time since start, time scale.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float Delta => C.Delta;

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public static float UnscaledDelta => C.UnscaledDelta;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float SinceStart => (float)C.ScaledTime;

    /// <summary>Scaled seconds since the engine started, in the double precision that timed waits keep.</summary>
    public static double ScaledSeconds => C.ScaledTime;

    /// <summary>Real seconds since the engine started.</summary>
    public static float RealSinceStart => (float)C.RealTime;

    /// <summary>Multiplier from real to scaled time; 0 freezes scaled time.</summary>
    public static float Scale
    {
        get => C.Scale;
        set => C.Scale = value < 0 ? 0 : value;
    }

    /// <summary>Seconds of scaled time per physics step.</summary>
    public static float FixedStep => Clock.FixedStep;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static long FrameCount => C.Frame;
}
