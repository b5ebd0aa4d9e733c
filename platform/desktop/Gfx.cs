/*
 * Forwards each drawing call to raylib or its lower-level rlgl layer and, while a list is set in
 * the shared Recording field, first adds a matching DrawCommand to it. With Recording null, the
 * null-conditional call skips building the command too, so a normal frame pays only for the null
 * test. Commands land in call order, which a replay has to keep because modes, blending and
 * textures affect what follows. Textured quads need BeginTextured, then vertices in groups of
 * four, then EndTextured.
 */
using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The raylib drawing calls the renderers make, passed straight through, and written down while a
/// <see cref="DrawList"/> records one frame, so a bench can replay that frame's exact calls in a
/// loop of raw raylib and see what the engine costs on top of them. Only the frame loop's thread draws.
/// </summary>
internal static unsafe class Gfx
{
    /// <summary>The list being recorded this frame, if any.</summary>
    public static DrawList? Recording;

    public static void ClearBackground(RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Clear) { Color = c });
        Raylib.ClearBackground(c);
    }

    /// <summary>
    /// Target and rotation are zero and zoom is 1, so the camera only shifts: with offset (100,
    /// 50), a point at (10, 10) lands at (110, 60). It lasts until EndMode2D.
    /// </summary>
    public static void BeginMode2D(Vector2 offset)
    {
        Recording?.Add(new DrawCommand(DrawKind.BeginMode2D) { A = offset });
        Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, 1));
    }

    public static void EndMode2D()
    {
        Recording?.Add(new DrawCommand(DrawKind.EndMode2D));
        Raylib.EndMode2D();
    }

    public static void TexturePro(RlTexture t, Rectangle source, Rectangle dest, RlColor c)
    {
        // Only the texture's id goes into the command, while raylib also reads its width and
        // height to turn source pixels into texture coordinates.
        Recording?.Add(new DrawCommand(DrawKind.TexturePro) { Texture = t.Id, R1 = source, R2 = dest, Color = c });
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0, c);
    }

    public static void Rectangle(Rectangle r, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Rectangle) { R1 = r, Color = c });
        Raylib.DrawRectangleRec(r, c);
    }

    public static void RectangleLines(Rectangle r, float thick, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.RectangleLines) { R1 = r, F1 = thick, Color = c });
        Raylib.DrawRectangleLinesEx(r, thick, c);
    }

    public static void RectangleRounded(Rectangle r, float roundness, int segments, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.RectangleRounded) { R1 = r, F1 = roundness, I1 = segments, Color = c });
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RectangleRoundedLines(Rectangle r, float roundness, int segments, float thick, RlColor c)
    {
        // F1 and I1 mean the same as for the filled shape, so the thickness goes into F2, unlike
        // RectangleLines, which keeps it in F1.
        Recording?.Add(new DrawCommand(DrawKind.RectangleRoundedLines) { R1 = r, F1 = roundness, I1 = segments, F2 = thick, Color = c });
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
    }

    public static void Ring(Vector2 center, float inner, float outer, float start, float end, int segments, RlColor c)
    {
        // B holds the start and end angles in degrees here, not a point.
        Recording?.Add(new DrawCommand(DrawKind.Ring) { A = center, F1 = inner, F2 = outer, B = new Vector2(start, end), I1 = segments, Color = c });
        Raylib.DrawRing(center, inner, outer, start, end, segments, c);
    }

    /// <summary>
    /// Raylib wants the corners counter-clockwise on screen; in the other order the triangle is
    /// culled and nothing shows.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Recording?.Add(new DrawCommand(DrawKind.Triangle) { A = a, B = b, C = c, Color = color });
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void Line(Vector2 a, Vector2 b, float thick, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Line) { A = a, B = b, F1 = thick, Color = c });
        Raylib.DrawLineEx(a, b, thick, c);
    }

    public static void Circle(Vector2 center, float radius, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Circle) { A = center, F1 = radius, Color = c });
        Raylib.DrawCircleV(center, radius, c);
    }

    /// <summary>One line of text; <paramref name="line"/> is UTF-8 ending in a zero byte.</summary>
    public static void Text(Font font, byte[] line, Vector2 topLeft, float size, float spacing, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Text) { Bytes = line, A = topLeft, F1 = size, F2 = spacing, Color = c });
        // Pinning keeps the garbage collector from moving the array while raylib reads it up to
        // the zero byte. An empty array would pin to a null pointer, so even an empty line needs
        // its terminator.
        fixed (byte* p = line)
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, spacing, c);
    }

    public static void Flush()
    {
        Recording?.Add(new DrawCommand(DrawKind.Flush));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Rlgl switches the blend state at once, but batched vertices are drawn only when the batch is
    /// flushed. Call Flush before a change, or shapes already queued are drawn with the new state.
    /// </summary>
    public static void Blend(bool on)
    {
        Recording?.Add(new DrawCommand(DrawKind.Blend) { I1 = on ? 1 : 0 });
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    public static void BeginTextured(RlTexture t, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.BeginTextured) { Texture = t.Id, Color = c });
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The colour stays current in rlgl, so this one call tints each vertex up to EndTextured.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    public static void Vertex(Vector2 p, Vector2 uv)
    {
        Recording?.Add(new DrawCommand(DrawKind.Vertex) { A = p, B = uv });
        // The texture coordinate must come first, because Vertex2f stores the vertex with whatever
        // coordinate and colour are current.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static void EndTextured()
    {
        Recording?.Add(new DrawCommand(DrawKind.EndTextured));
        Rlgl.End();
        // Texture 0 lets go of the bound one, so later vertices do not sample it.
        Rlgl.SetTexture(0);
    }
}
