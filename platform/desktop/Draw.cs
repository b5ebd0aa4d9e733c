using System.Numerics;

namespace Tunara.Platform.Desktop;

/// <summary>Drawing helpers shared by the world and UI renderers: colours, textured quads and triangles in window pixels.</summary>
internal static class Draw
{
    public static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>
    /// A quad whose corners p0..p3 (window pixels) show the texture coordinates uv0..uv3; a null
    /// texture draws the plain colour. Corners go round in either direction.
    /// </summary>
    public static void Quad(RlTexture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, RlColor tint)
    {
        if (texture is null)
        {
            Triangle(p0, p1, p2, tint);
            Triangle(p0, p2, p3, tint);
            return;
        }
        BeginTextured(texture.Value, tint);
        if (Cross(p0, p1, p2) > 0)
        {
            (p1, p3) = (p3, p1);
            (uv1, uv3) = (uv3, uv1);
        }
        Vertex(p0, uv0);
        Vertex(p1, uv1);
        Vertex(p2, uv2);
        Vertex(p3, uv3);
        EndTextured();
    }

    /// <summary>
    /// Starts drawing without blending, so what follows replaces the pixels below: an opaque picture
    /// blended costs a software rasteriser a read of every pixel under it. Pairs with <see cref="EndOpaque"/>.
    /// </summary>
    public static void BeginOpaque()
    {
        Gfx.Flush();
        Gfx.Blend(false);
    }

    public static void EndOpaque()
    {
        Gfx.Flush();
        Gfx.Blend(true);
    }

    /// <summary>
    /// Opens a batch of textured quads the way raylib's own texture drawing does (texture, then
    /// quads mode), so the batch's draw calls never mix modes.
    /// </summary>
    public static void BeginTextured(RlTexture texture, RlColor tint)
    {
        Gfx.BeginTextured(texture, tint);
    }

    public static void EndTextured()
    {
        Gfx.EndTextured();
    }

    /// <summary>One textured triangle inside an open textured batch, as a quad with its last corner doubled.</summary>
    public static void TexturedTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Cross(a, b, c) > 0)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }
        Vertex(a, ua);
        Vertex(b, ub);
        Vertex(c, uc);
        Vertex(c, uc);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Gfx.Vertex(p, uv);
    }

    /// <summary>A plain triangle in either winding.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        if (Cross(a, b, c) > 0)
            (b, c) = (c, b);
        Gfx.Triangle(a, b, c, color);
    }

    // Raylib culls back faces; its front faces come out negative here (counter-clockwise as seen on a y-down screen).
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Texture coordinates (0..1, y down) of a point given in texture pixels.</summary>
    public static Vector2 Uv(RlTexture t, float x, float y) => new(x / t.Width, y / t.Height);
}
