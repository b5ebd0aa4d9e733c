namespace Vexa;

/// <summary>3D vector helpers; the bool arguments pick the components that change.</summary>
public static class Vec3
{
    /// <summary>True if any component is below 0.</summary>
    public static bool isNegative(Vector3 v3) => v3.X < 0 || v3.Y < 0 || v3.Z < 0;

    /// <summary>Each component held between the components of <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Vector3 clamp(Vector3 vector, Vector3 min, Vector3 max) =>
        new(Float.clamp(vector.X, min.X, max.X), Float.clamp(vector.Y, min.Y, max.Y), Float.clamp(vector.Z, min.Z, max.Z));

    /// <summary>Each component takes the given value; a not-a-number argument keeps the vector's own.</summary>
    public static Vector3 set(Vector3 vector, float x, float y, float z) =>
        new(Vec2.Keep(vector.X, x), Vec2.Keep(vector.Y, y), Vec2.Keep(vector.Z, z));

    /// <summary>Selected components made non-negative.</summary>
    public static Vector3 abs(Vector3 value, bool x, bool y, bool z) =>
        new(x ? Float.abs(value.X) : value.X, y ? Float.abs(value.Y) : value.Y, z ? Float.abs(value.Z) : value.Z);

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vector3 lerp(Vector3 value, Vector3 target, float t) => value + (target - value) * Float.clamp(t, 0f, 1f);

    /// <summary>Selected components rounded to the nearest whole number, halves to even.</summary>
    public static Vector3 round(Vector3 value, bool x, bool y, bool z) =>
        new(x ? Vec2.Round(value.X) : value.X, y ? Vec2.Round(value.Y) : value.Y, z ? Vec2.Round(value.Z) : value.Z);

    /// <summary>Selected components floored.</summary>
    public static Vector3 floor(Vector3 value, bool x, bool y, bool z) =>
        new(x ? MathF.Floor(value.X) : value.X, y ? MathF.Floor(value.Y) : value.Y, z ? MathF.Floor(value.Z) : value.Z);
}
