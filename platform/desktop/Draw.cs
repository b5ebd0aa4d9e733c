using System.Numerics;
using Raylib_cs;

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
        Rlgl.SetTexture(texture.Value.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        TexturedTriangle(p0, p1, p2, uv0, uv1, uv2);
        TexturedTriangle(p0, p2, p3, uv0, uv2, uv3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One textured triangle inside an open Rlgl triangle batch, wound the way raylib draws front faces.</summary>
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
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A plain triangle in either winding.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        if (Cross(a, b, c) > 0)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    // Raylib culls back faces; its front faces come out negative here (counter-clockwise as seen on a y-down screen).
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Texture coordinates (0..1, y down) of a point given in texture pixels.</summary>
    public static Vector2 Uv(RlTexture t, float x, float y) => new(x / t.Width, y / t.Height);
}
