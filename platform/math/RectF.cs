/*
 * Describes a rectangle by its minimum corner and size. The far edges and the centre are computed
 * on each read, so changing x or y moves the rectangle without resizing it. Collider bounds and
 * the camera's view take this form, with y growing upwards.
 */
using System.Numerics;

namespace Tunara.Platform;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct RectF : IEquatable<RectF>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public RectF(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float X => x;
    public readonly float Y => y;
    public readonly float Width => width;
    public readonly float Height => height;
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    public readonly Vector2 Center => new(x + width / 2, y + height / 2);
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);

    /// <summary>
    /// Edges count as inside, so two rectangles sharing an edge both hold a point on it. With a
    /// negative width or height no point passes, as the far edge then lies below the near one.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static bool operator ==(RectF a, RectF b) => a.Equals(b);
    public static bool operator !=(RectF a, RectF b) => !a.Equals(b);
    public readonly bool Equals(RectF o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
