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

    /// <summary>Where this frame's drawing over the cached background is marked, while it is tracked.</summary>
    public static Damage? Damage;

    private static Vector2 _offset, _quadMin, _quadMax;
    private static int _quadCorners;

    private static void Mark(Vector2 min, Vector2 max, float grow = 0)
    {
        if (Damage is { } d)
            d.Mark(min.X + _offset.X - grow, min.Y + _offset.Y - grow, max.X + _offset.X + grow, max.Y + _offset.Y + grow);
    }

    private static void Mark(Rectangle r, float grow = 0)
    {
        if (Damage is null)
            return;
        var a = new Vector2(r.X, r.Y);
        var b = new Vector2(r.X + r.Width, r.Y + r.Height);
        Mark(Vector2.Min(a, b), Vector2.Max(a, b), grow);
    }

    public static void ClearBackground(RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Clear) { Color = c });
        Damage?.MarkAll();
        Raylib.ClearBackground(c);
    }

    public static void BeginMode2D(Vector2 offset)
    {
        Recording?.Add(new DrawCommand(DrawKind.BeginMode2D) { A = offset });
        _offset = offset;
        Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, 1));
    }

    public static void EndMode2D()
    {
        Recording?.Add(new DrawCommand(DrawKind.EndMode2D));
        _offset = Vector2.Zero;
        Raylib.EndMode2D();
    }

    public static void TexturePro(RlTexture t, Rectangle source, Rectangle dest, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.TexturePro) { Texture = t.Id, R1 = source, R2 = dest, Color = c });
        Mark(dest);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0, c);
    }

    public static void Rectangle(Rectangle r, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Rectangle) { R1 = r, Color = c });
        Mark(r);
        Raylib.DrawRectangleRec(r, c);
    }

    public static void RectangleLines(Rectangle r, float thick, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.RectangleLines) { R1 = r, F1 = thick, Color = c });
        Mark(r, thick);
        Raylib.DrawRectangleLinesEx(r, thick, c);
    }

    public static void RectangleRounded(Rectangle r, float roundness, int segments, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.RectangleRounded) { R1 = r, F1 = roundness, I1 = segments, Color = c });
        Mark(r);
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RectangleRoundedLines(Rectangle r, float roundness, int segments, float thick, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.RectangleRoundedLines) { R1 = r, F1 = roundness, I1 = segments, F2 = thick, Color = c });
        Mark(r, thick);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
    }

    public static void Ring(Vector2 center, float inner, float outer, float start, float end, int segments, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Ring) { A = center, F1 = inner, F2 = outer, B = new Vector2(start, end), I1 = segments, Color = c });
        float reach = MathF.Max(MathF.Abs(inner), MathF.Abs(outer));
        Mark(center - new Vector2(reach), center + new Vector2(reach));
        Raylib.DrawRing(center, inner, outer, start, end, segments, c);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Recording?.Add(new DrawCommand(DrawKind.Triangle) { A = a, B = b, C = c, Color = color });
        Mark(Vector2.Min(Vector2.Min(a, b), c), Vector2.Max(Vector2.Max(a, b), c));
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void Line(Vector2 a, Vector2 b, float thick, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Line) { A = a, B = b, F1 = thick, Color = c });
        Mark(Vector2.Min(a, b), Vector2.Max(a, b), thick);
        Raylib.DrawLineEx(a, b, thick, c);
    }

    public static void Circle(Vector2 center, float radius, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Circle) { A = center, F1 = radius, Color = c });
        Mark(center - new Vector2(radius), center + new Vector2(radius));
        Raylib.DrawCircleV(center, radius, c);
    }

    /// <summary>One line of text; <paramref name="line"/> is UTF-8 ending in a zero byte.</summary>
    public static void Text(Font font, byte[] line, Vector2 topLeft, float size, float spacing, RlColor c)
    {
        Recording?.Add(new DrawCommand(DrawKind.Text) { Bytes = line, A = topLeft, F1 = size, F2 = spacing, Color = c });
        fixed (byte* p = line)
        {
            if (Damage is not null)
            {
                // A glyph may reach past its advance and its line: half a size of room on every side.
                var extent = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
                Mark(topLeft, topLeft + extent, size * 0.5f + 2);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, spacing, c);
        }
    }

    public static void Flush()
    {
        Recording?.Add(new DrawCommand(DrawKind.Flush));
        Rlgl.DrawRenderBatchActive();
    }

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
        _quadCorners = 0;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    public static void Vertex(Vector2 p, Vector2 uv)
    {
        Recording?.Add(new DrawCommand(DrawKind.Vertex) { A = p, B = uv });
        if (Damage is not null)
        {
            // Quads mode: every four vertices are one quad, marked by its box.
            (_quadMin, _quadMax) = _quadCorners == 0 ? (p, p) : (Vector2.Min(_quadMin, p), Vector2.Max(_quadMax, p));
            if (++_quadCorners == 4)
            {
                _quadCorners = 0;
                Mark(_quadMin, _quadMax);
            }
        }
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static void EndTextured()
    {
        Recording?.Add(new DrawCommand(DrawKind.EndTextured));
        if (_quadCorners > 0)
            Mark(_quadMin, _quadMax);
        _quadCorners = 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
