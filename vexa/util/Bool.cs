namespace Vexa;

/// <summary>Tests that answer yes or no: colour likeness, points in circles, absent values.</summary>
public static class Bool
{
    /// <summary>True if the four channels agree once each is multiplied by <paramref name="acurate"/> and truncated.</summary>
    public static bool ColorCompare(Color a, Color b, int acurate) =>
        (int)(a.r * acurate) == (int)(b.r * acurate)
        && (int)(a.g * acurate) == (int)(b.g * acurate)
        && (int)(a.b * acurate) == (int)(b.b * acurate)
        && (int)(a.a * acurate) == (int)(b.a * acurate);

    /// <summary>
    /// True if a press at <paramref name="position"/> (window pixels, origin top-left) would land on a
    /// widget of the engine's user interface. Both coordinates come from <paramref name="position"/>,
    /// so callers can test any point, not just where the pointer is; no engine given means the current one.
    /// </summary>
    public static bool IsPointerOverUIObject(Engine? eventSystem, Vector2 position) =>
        UiRaycast.HitTest(eventSystem ?? Engine.Current, position) is not null;

    /// <summary>True if <paramref name="to"/> lies strictly within <paramref name="radius"/> of <paramref name="from"/> in x and y; z plays no part.</summary>
    public static bool insideCircle(float radius, Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return d * d < radius * radius;
    }

    /// <summary>True if the value is absent; a destroyed scene object or component counts as absent.</summary>
    public static bool nullPtr(object? value) => !Liveness.IsAliveObject(value);

    /// <summary>As <see cref="nullPtr(object?)"/>, and <paramref name="callback"/> runs whatever the answer.</summary>
    public static bool nullPtr(object? value, Action callback)
    {
        bool answer = nullPtr(value);
        callback();
        return answer;
    }

    /// <summary>True if the array is absent or empty.</summary>
    public static bool nullPtr<T>(T[]? value) => value is null || value.Length == 0;

    /// <summary>As <see cref="nullPtr{T}(T[])"/>, and <paramref name="callback"/> gets the answer every time.</summary>
    public static bool nullPtr<T>(T[]? value, Action<bool> callback)
    {
        bool answer = nullPtr(value);
        callback(answer);
        return answer;
    }
}
