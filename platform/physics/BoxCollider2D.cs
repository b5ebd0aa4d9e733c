using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, scaled and turned with
/// the object's transform.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Writes the four world corners, counter-clockwise from the local bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners are needed", nameof(corners));
        var m = WorldPlane;
        var h = size / 2;
        corners[0] = Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(offset + new Vector2(-h.X, h.Y), m);
    }

    public override RectF Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        if (!ToLocal(out var inverse))
            return false;
        var p = Vector2.Transform(point, inverse) - offset;
        var h = Vector2.Abs(size) / 2;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y;
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        if (!ToLocal(out var inverse))
            return false;
        // The ray's parameter is the same in local and world space, so the slab test in local
        // space answers world distances directly.
        var o = Vector2.Transform(origin, inverse) - offset;
        var d = Vector2.TransformNormal(direction, inverse);
        var h = Vector2.Abs(size) / 2;
        float near = 0, far = maxDistance;
        int axis = -1;
        float side = 0;
        for (int a = 0; a < 2; a++)
        {
            float oa = a == 0 ? o.X : o.Y, da = a == 0 ? d.X : d.Y, ha = a == 0 ? h.X : h.Y;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                    return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float enter = MathF.Min(t1, t2), exit = MathF.Max(t1, t2);
            if (enter > near)
            {
                near = enter;
                axis = a;
                side = da > 0 ? -1 : 1;
            }
            far = MathF.Min(far, exit);
            if (near > far)
                return false;
        }
        distance = near;
        if (axis < 0)
        {
            normal = -direction;
            return true;
        }
        // Face normals follow the inverse transpose so that scaled boxes keep them perpendicular.
        float nx = axis == 0 ? side : 0, ny = axis == 1 ? side : 0;
        var n = new Vector2(nx * inverse.M11 + ny * inverse.M12, nx * inverse.M21 + ny * inverse.M22);
        normal = n.LengthSquared() > 0 ? Vector2.Normalize(n) : -direction;
        return true;
    }

    private bool ToLocal(out Matrix3x2 inverse) => Matrix3x2.Invert(WorldPlane, out inverse) && float.IsFinite(inverse.M11);
}
