using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>Signed distance functions in pixels (negative inside), the basis of all anti-aliased drawing.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        // A scaled-circle estimate; exact enough for soft, friendly shapes.
        var q = (p - c) / new Vector2(rx, ry);
        float len = q.Length();
        return (len - 1) * MathF.Min(rx, ry);
    }

    /// <summary>A rectangle with rounded corners, given its centre and half size.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A capsule: the distance to a segment minus a radius.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        float h = len2 > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1) : 0;
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Exact distance to a closed polygon.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to an open polyline minus a half width: a stroke with round caps and joins.</summary>
    public static float Stroke(Vector2 p, IReadOnlyList<Vector2> line, float halfWidth)
    {
        float d = float.MaxValue;
        if (line.Count == 1)
            return Vector2.Distance(p, line[0]) - halfWidth;
        for (int i = 1; i < line.Count; i++)
            d = MathF.Min(d, Segment(p, line[i - 1], line[i], 0));
        return d - halfWidth;
    }

    /// <summary>An arc of a ring between two angles (radians, y down), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float halfWidth)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X);
        float mid = (from + to) / 2, half = (to - from) / 2;
        float da = MathF.IEEERemainder(a - mid, 2 * MathF.PI);
        if (MathF.Abs(da) <= half)
            return MathF.Abs(q.Length() - r) - halfWidth;
        var e1 = c + r * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var e2 = c + r * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - halfWidth;
    }

    public static Vector2 Rotate(Vector2 p, Vector2 around, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var q = p - around;
        return around + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
    }

    /// <summary>Catmull–Rom smoothing of a control polyline, for letter curves.</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int steps = 6)
    {
        var o = new List<Vector2>();
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Count - 1, i + 2)];
            for (int s = 0; s < steps; s++)
                o.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        o.Add(pts[^1]);
        return o;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
