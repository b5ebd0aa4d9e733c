namespace Tunara.ContentGen.Audio;

/// <summary>Band-limited oscillator helpers (polyBLEP), so bright waves do not alias at 32 kHz.</summary>
public static class Osc
{
    public static float MidiToHz(double midi) => (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>A sawtooth sample at phase 0..1 advancing by <paramref name="dt"/> per sample.</summary>
    public static float Saw(double phase, double dt) => (float)(2 * phase - 1 - Blep(phase, dt));

    /// <summary>A pulse wave of the given duty cycle, made of two offset saws.</summary>
    public static float Pulse(double phase, double dt, double duty)
    {
        double shifted = phase + duty;
        if (shifted >= 1)
            shifted -= 1;
        return 0.5f * (Saw(phase, dt) - Saw(shifted, dt));
    }

    public static double Advance(double phase, double dt)
    {
        phase += dt;
        return phase >= 1 ? phase - Math.Floor(phase) : phase;
    }

    /// <summary>Attack–release gate: linear attack, cosine release after the held time.</summary>
    public static float Gate(float t, float attack, float hold, float release)
    {
        if (t < attack)
            return t / attack;
        if (t < hold)
            return 1;
        float r = (t - hold) / release;
        return r >= 1 ? 0 : 0.5f * (1 + MathF.Cos(MathF.PI * r));
    }
}
