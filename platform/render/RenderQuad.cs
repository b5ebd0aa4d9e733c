using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A textured quad in world units, ready to draw. <see cref="P0"/>..<see cref="P3"/> are where the
/// bottom-left, bottom-right, top-right and top-left corners of <see cref="Source"/> land; flips and
/// rotation are already in them. A null texture means a plain quad of the tint.
/// </summary>
public readonly record struct RenderQuad(Texture? Texture, RectF Source, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Tint)
{
    /// <summary>The smallest world-aligned rectangle around the quad.</summary>
    public RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
            var max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The quad of a local rectangle placed by a world matrix; corners follow <paramref name="flipX"/>/<paramref name="flipY"/> mirrors about the local origin.</summary>
    internal static RenderQuad Place(Matrix4x4 world, float left, float bottom, float right, float top, bool flipX, bool flipY,
        Texture? texture, RectF source, Color tint)
    {
        float sx = flipX ? -1 : 1, sy = flipY ? -1 : 1;
        return new RenderQuad(texture, source,
            Corner(world, left * sx, bottom * sy), Corner(world, right * sx, bottom * sy),
            Corner(world, right * sx, top * sy), Corner(world, left * sx, top * sy), tint);
    }

    private static Vector2 Corner(Matrix4x4 world, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        return new Vector2(p.X, p.Y);
    }
}
