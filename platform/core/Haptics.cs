using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// What a vibration does on a computer. Each buzz rumbles every connected gamepad for its length, and
/// gives a short, decaying kick that a widget marked to follow it (<see cref="ShakeWithVibration"/>)
/// adds to its drawn position. The kick is picture only: layout, hit rectangles and world positions
/// never move, so nothing that judges a note sees it. It is off while <see cref="ScreenState.Shake"/> is.
/// </summary>
public sealed class Haptics
{
    /// <summary>How many gamepads are asked for.</summary>
    public const int Pads = 4;

    /// <summary>The kick's largest offset, in canvas units: it stays inside the outline of an arrow, so a note still reads as centred on it.</summary>
    public const float ShakeAmplitude = 2.5f;

    /// <summary>How long the kick lasts, whatever the buzz's length: over well before the next note reaches the arrow in the fastest week.</summary>
    public const float ShakeSeconds = 0.1f;

    // The kick sways at this rate (per second), which at 60 frames a second gives about a frame each way.
    private const float Sway = 2 * MathF.PI * 28f;

    private readonly Engine _engine;
    private readonly List<double> _kicks = [];

    internal Haptics(Engine engine) => _engine = engine;

    /// <summary>The gamepads' motors; set by the window, absent headless.</summary>
    public IPadRumble? Rumble { get; set; }

    /// <summary>One buzz of <paramref name="milliseconds"/>: a rumble of that length on each connected pad and one kick.</summary>
    public void Vibrate(long milliseconds)
    {
        _kicks.Clear();
        if (milliseconds <= 0)
            return;
        _kicks.Add(_engine.Clock.RealTime);
        RumblePads(milliseconds / 1000f);
    }

    /// <summary>
    /// An off/on pattern of milliseconds, starting with an off step: a kick at the start of each on step,
    /// and one rumble as long as the on steps together. A repeating pattern plays once, so it cannot run forever.
    /// </summary>
    public void VibratePattern(long[] pattern)
    {
        _kicks.Clear();
        double t = _engine.Clock.RealTime;
        long on = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            long step = Math.Max(0, pattern[i]);
            if (i % 2 == 1 && step > 0)
            {
                _kicks.Add(t);
                on += step;
            }
            t += step / 1000.0;
        }
        if (on > 0)
            RumblePads(Math.Min(on, 10_000) / 1000f);
    }

    /// <summary>Stops what is left of the kicks and the pads' motors.</summary>
    public void Cancel()
    {
        bool live = _kicks.Count > 0;
        _kicks.Clear();
        if (live)
            RumblePads(0);
    }

    /// <summary>The kick's offset now, in canvas units (y up); zero when none runs or the shake is off.</summary>
    public Vector2 ShakeOffset()
    {
        if (!_engine.Screen.Shake)
            return Vector2.Zero;
        double now = _engine.Clock.RealTime;
        for (int i = _kicks.Count - 1; i >= 0; i--)
        {
            double age = now - _kicks[i];
            if (age < 0)
                continue;
            if (age >= ShakeSeconds)
                return Vector2.Zero;
            // A kick upwards, as if struck from below by the note, that sways and dies away.
            float left = 1f - (float)(age / ShakeSeconds);
            float a = ShakeAmplitude * left * left;
            float s = (float)age * Sway;
            return new Vector2(a * 0.4f * MathF.Sin(s * 1.3f), a * MathF.Cos(s));
        }
        return Vector2.Zero;
    }

    private void RumblePads(float seconds)
    {
        if (Rumble is not { } motors)
            return;
        for (int pad = 0; pad < Pads; pad++)
        {
            if (motors.IsConnected(pad))
                motors.Rumble(pad, seconds);
        }
    }
}
