namespace Vexa;

/// <summary>2D vector helpers; the bool arguments pick the components that change.</summary>
public static class Vec2
{
    /// <summary>Each component takes the given value; a not-a-number argument keeps the vector's own.</summary>
    public static Vector2 set(Vector2 vector, float x, float y) => new(Keep(vector.X, x), Keep(vector.Y, y));

    /// <summary>Selected components made non-negative.</summary>
    public static Vector2 abs(Vector2 value, bool x, bool y) => new(x ? Float.abs(value.X) : value.X, y ? Float.abs(value.Y) : value.Y);

    /// <summary>Selected components made non-positive.</summary>
    public static Vector2 neg(Vector2 value, bool x, bool y) => new(x ? -Float.abs(value.X) : value.X, y ? -Float.abs(value.Y) : value.Y);

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vector2 lerp(Vector2 value, Vector2 target, float t) => value + (target - value) * Float.clamp(t, 0f, 1f);

    /// <summary>Selected components rounded to the nearest whole number, halves to even.</summary>
    public static Vector2 round(Vector2 value, bool x, bool y) => new(x ? Round(value.X) : value.X, y ? Round(value.Y) : value.Y);

    /// <summary>Selected components floored.</summary>
    public static Vector2 floor(Vector2 value, bool x, bool y) => new(x ? MathF.Floor(value.X) : value.X, y ? MathF.Floor(value.Y) : value.Y);

    internal static float Keep(float current, float given) => float.IsNaN(given) ? current : given;

    internal static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);
}
