using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; it stays round under
/// uneven scale, taking the larger of the object's x and y scale.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    /// <summary>World centre of the circle.</summary>
    public Vector2 WorldCenter => Vector2.Transform(offset, WorldPlane);

    /// <summary>Radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override RectF Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            return new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter) <= r * r;
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var c = WorldCenter;
        var r = WorldRadius;
        var m = origin - c;
        float cOff = m.LengthSquared() - r * r;
        if (cOff <= 0)
        {
            normal = -direction;
            return true;
        }
        float b = Vector2.Dot(m, direction);
        if (b > 0)
            return false;
        float disc = b * b - cOff;
        if (disc < 0)
            return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance)
            return false;
        distance = MathF.Max(0, t);
        var at = origin + direction * distance;
        normal = Vector2.Normalize(at - c);
        return true;
    }
}
