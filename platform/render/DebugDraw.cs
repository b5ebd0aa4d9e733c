using System.Numerics;

namespace Tunara.Platform;

/// <summary>Diagnostic drawing for the debug overlay of the current engine.</summary>
public static class DebugDraw
{
    /// <summary>A line from one world point to another, shown this frame or for the given seconds of real time.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float seconds = 0)
    {
        var clock = Engine.Current.Clock;
        double until = clock.RealTime + (seconds > 0 && float.IsFinite(seconds) ? seconds : 0);
        Engine.Current.DebugLines.Add(new DebugLine(from, to, color, until, clock.Frame));
    }
}
