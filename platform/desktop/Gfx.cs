using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The raylib drawing calls the renderers make. Each call is written down while a
/// <see cref="DrawList"/> records one frame, so a bench can replay that frame's exact calls in a
/// loop of raw raylib and see what the engine costs on top of them. While a <see cref="RetainedFrame"/>
/// collects the frame, calls are kept with the window pixels they can reach instead of made at once,
/// and the frame then makes those that reach what changed (<see cref="Run"/>). Only the frame loop's thread draws.
/// </summary>
internal static unsafe partial class Gfx
{
    /// <summary>The list being recorded this frame, if any.</summary>
    public static DrawList? Recording;

    /// <summary>Where this frame's calls are collected instead of made, while a retained frame is being drawn.</summary>
    public static RetainedFrame? Collecting;

    /// <summary>The font the text calls collected this frame are made with: the text drawer's latest.</summary>
    public static Font TextFont;

    /// <summary>
    /// Set whenever the pixels of a texture may have changed under an id the frames already drew
    /// (a picture loaded or let go, the font's atlas made again, the cached background drawn again):
    /// the frame target then redraws the whole next frame. Taken back by <see cref="TakePicturesChanged"/>.
    /// </summary>
    public static bool PicturesChanged;

    public static bool TakePicturesChanged()
    {
        bool changed = PicturesChanged;
        PicturesChanged = false;
        return changed;
    }

    /// <summary>Whether the frame is drawn one window pixel to one framebuffer pixel, so a copy of pixels can stand for a textured quad.</summary>
    public static bool PixelExact = true;

    private static Vector2 _offset;
    private static bool _blend = true;

    private static void Keep(in DrawCommand c, Vector2 min, Vector2 max, float grow = 0) =>
        Collecting!.Add(c, min + _offset - new Vector2(grow), max + _offset + new Vector2(grow), _offset, _blend);

    private static void Keep(in DrawCommand c, Rectangle r, float grow = 0)
    {
        var a = new Vector2(r.X, r.Y);
        var b = new Vector2(r.X + r.Width, r.Y + r.Height);
        Keep(c, Vector2.Min(a, b), Vector2.Max(a, b), grow);
    }

    public static void ClearBackground(RlColor c)
    {
        var cmd = new DrawCommand(DrawKind.Clear) { Color = c };
        if (Collecting is { } f)
            f.Add(cmd, new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity), _offset, _blend);
        else
            Run(cmd);
    }

    public static void BeginMode2D(Vector2 offset)
    {
        _offset = offset;
        State(new DrawCommand(DrawKind.BeginMode2D) { A = offset });
    }

    public static void EndMode2D()
    {
        _offset = Vector2.Zero;
        State(new DrawCommand(DrawKind.EndMode2D));
    }

    public static void TexturePro(RlTexture t, Rectangle source, Rectangle dest, RlColor c)
    {
        var cmd = new DrawCommand(DrawKind.TexturePro) { Texture = t.Id, Size = new(t.Width, t.Height), R1 = source, R2 = dest, Color = c };
        if (Collecting is not null)
            Keep(cmd, dest);
        else
            Run(cmd);
    }

    public static void Rectangle(Rectangle r, RlColor c) => Shape(new DrawCommand(DrawKind.Rectangle) { R1 = r, Color = c }, r);

    public static void RectangleLines(Rectangle r, float thick, RlColor c) =>
        Shape(new DrawCommand(DrawKind.RectangleLines) { R1 = r, F1 = thick, Color = c }, r, thick);

    public static void RectangleRounded(Rectangle r, float roundness, int segments, RlColor c) =>
        Shape(new DrawCommand(DrawKind.RectangleRounded) { R1 = r, F1 = roundness, I1 = segments, Color = c }, r);

    public static void RectangleRoundedLines(Rectangle r, float roundness, int segments, float thick, RlColor c) =>
        Shape(new DrawCommand(DrawKind.RectangleRoundedLines) { R1 = r, F1 = roundness, I1 = segments, F2 = thick, Color = c }, r, thick);

    private static void Shape(in DrawCommand cmd, Rectangle box, float grow = 0)
    {
        if (Collecting is not null)
            Keep(cmd, box, grow);
        else
            Run(cmd);
    }

    private static void Shape(in DrawCommand cmd, Vector2 min, Vector2 max, float grow = 0)
    {
        if (Collecting is not null)
            Keep(cmd, min, max, grow);
        else
            Run(cmd);
    }

    public static void Ring(Vector2 center, float inner, float outer, float start, float end, int segments, RlColor c)
    {
        float reach = MathF.Max(MathF.Abs(inner), MathF.Abs(outer));
        Shape(new DrawCommand(DrawKind.Ring) { A = center, F1 = inner, F2 = outer, B = new Vector2(start, end), I1 = segments, Color = c },
            center - new Vector2(reach), center + new Vector2(reach));
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color) =>
        Shape(new DrawCommand(DrawKind.Triangle) { A = a, B = b, C = c, Color = color },
            Vector2.Min(Vector2.Min(a, b), c), Vector2.Max(Vector2.Max(a, b), c));

    public static void Line(Vector2 a, Vector2 b, float thick, RlColor c) =>
        Shape(new DrawCommand(DrawKind.Line) { A = a, B = b, F1 = thick, Color = c }, Vector2.Min(a, b), Vector2.Max(a, b), thick);

    public static void Circle(Vector2 center, float radius, RlColor c) =>
        Shape(new DrawCommand(DrawKind.Circle) { A = center, F1 = radius, Color = c }, center - new Vector2(radius), center + new Vector2(radius));

    /// <summary>One line of text; <paramref name="line"/> is UTF-8 ending in a zero byte.</summary>
    public static void Text(Font font, byte[] line, Vector2 topLeft, float size, float spacing, RlColor c)
    {
        var cmd = new DrawCommand(DrawKind.Text) { Bytes = line, A = topLeft, F1 = size, F2 = spacing, Color = c };
        if (Collecting is null)
        {
            TextFont = font;
            Run(cmd);
            return;
        }
        TextFont = font;
        Vector2 extent;
        fixed (byte* p = line)
            extent = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        // A glyph may reach past its advance and its line: half a size of room on every side.
        Keep(cmd, topLeft, topLeft + extent, size * 0.5f + 2);
    }

    public static void Flush() => State(new DrawCommand(DrawKind.Flush));

    public static void Blend(bool on)
    {
        _blend = on;
        State(new DrawCommand(DrawKind.Blend) { I1 = on ? 1 : 0 });
    }

    /// <summary>A call that changes state and draws nothing: a retained frame makes it in every area it draws.</summary>
    private static void State(in DrawCommand cmd)
    {
        if (Collecting is { } f)
            f.AddState(cmd);
        else
            Run(cmd);
    }

    public static void BeginTextured(RlTexture t, RlColor c)
    {
        var cmd = new DrawCommand(DrawKind.BeginTextured) { Texture = t.Id, Color = c };
        if (Collecting is { } f)
            f.BeginGroup(cmd);
        else
            Run(cmd);
    }

    public static void Vertex(Vector2 p, Vector2 uv)
    {
        var cmd = new DrawCommand(DrawKind.Vertex) { A = p, B = uv };
        if (Collecting is not { } f)
        {
            Run(cmd);
            return;
        }
        f.AddVertex(cmd, p + _offset);
    }

    public static void EndTextured()
    {
        var cmd = new DrawCommand(DrawKind.EndTextured);
        if (Collecting is { } f)
            f.EndGroup(cmd, _offset, _blend);
        else
            Run(cmd);
    }

    /// <summary>
    /// Copies the rectangle <paramref name="area"/> (window pixels, rows down) of the render texture
    /// <paramref name="source"/> onto the same place of the framebuffer drawn into, replacing what is
    /// there: a memory copy, where a textured quad would sample and filter every pixel.
    /// </summary>
    public static void Blit(RenderTexture2D source, PixelRect area)
    {
        var cmd = new DrawCommand(DrawKind.Blit)
        {
            Texture = source.Texture.Id,
            I1 = (int)source.Id,
            Size = new(source.Texture.Width, source.Texture.Height),
            R1 = new Rectangle(area.X, area.Y, area.Width, area.Height)
        };
        if (Collecting is not null)
            Keep(cmd, new Vector2(area.X, area.Y) - _offset, new Vector2(area.X + area.Width, area.Y + area.Height) - _offset);
        else
            Run(cmd);
    }

    /// <summary>
    /// Makes a copy call (<see cref="Blit"/>, made now) as a quad of the same pixels instead: unblended,
    /// point sampled, one texel for one pixel, so it gives the copy's pixels. On Mesa's software driver a
    /// framebuffer copy into the window is made on the calling thread (about 0.2 ms a frame for the
    /// cached background, more split into areas), while a quad is filled by the rasteriser's threads.
    /// Only for copies made outside any 2D offset; other calls are made as they are.
    /// </summary>
    public static void CopyAsQuad(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Blit || _offset != Vector2.Zero)
        {
            Run(c);
            return;
        }
        var r = c.R1;
        // The rows a copy reads are counted from the bottom of the framebuffer drawn into, as the copy's are.
        float height = _drawingInto == 0 ? Raylib.GetRenderHeight() : _targetHeight;
        bool blend = _blend;
        Flush();
        Blend(false);
        // A render texture's rows run bottom up: a negative height reads the rows the window's way round.
        Run(new DrawCommand(DrawKind.TexturePro)
        {
            Texture = c.Texture,
            Size = c.Size,
            R1 = new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height),
            R2 = r,
            Color = RlColor.White,
        });
        Flush();
        Blend(blend);
    }

    /// <summary>Draws into a render texture until <see cref="EndTarget"/> (never inside a collected frame).</summary>
    public static void BeginTarget(RenderTexture2D target)
    {
        Run(new DrawCommand(DrawKind.BeginTarget) { Texture = target.Texture.Id, I1 = (int)target.Id, Size = new(target.Texture.Width, target.Texture.Height) });
    }

    public static void EndTarget() => Run(new DrawCommand(DrawKind.EndTarget));

    /// <summary>Limits what follows to a rectangle of window pixels (rows down), or lifts the limit (null).</summary>
    public static void Scissor(PixelRect? area)
    {
        var r = area ?? default;
        Run(new DrawCommand(DrawKind.Scissor) { I1 = area is null ? 0 : 1, R1 = new Rectangle(r.X, r.Y, r.Width, r.Height) });
    }

    /// <summary>Makes one call now: written into the recording, if any, and passed to raylib.</summary>
    public static void Run(in DrawCommand c)
    {
        Recording?.Add(c);
        Make(c, static (in DrawCommand c) => new RlTexture { Id = c.Texture, Width = (int)c.Size.X, Height = (int)c.Size.Y }, TextFont, null);
    }

    public delegate RlTexture TextureOf(in DrawCommand c);

    /// <summary>
    /// Passes one call to raylib. <paramref name="texture"/> gives the texture a call draws from,
    /// <paramref name="framebuffer"/> the framebuffer of a render texture's id (null: the call's own).
    /// </summary>
    public static void Make(in DrawCommand c, TextureOf texture, Font font, Func<uint, uint>? framebuffer)
    {
        switch (c.Kind)
        {
            case DrawKind.Clear:
                Raylib.ClearBackground(c.Color);
                break;
            case DrawKind.BeginMode2D:
                Raylib.BeginMode2D(new Camera2D(c.A, Vector2.Zero, 0, 1));
                break;
            case DrawKind.EndMode2D:
                Raylib.EndMode2D();
                break;
            case DrawKind.TexturePro:
                Raylib.DrawTexturePro(texture(c), c.R1, c.R2, Vector2.Zero, 0, c.Color);
                break;
            case DrawKind.Rectangle:
                Raylib.DrawRectangleRec(c.R1, c.Color);
                break;
            case DrawKind.RectangleLines:
                Raylib.DrawRectangleLinesEx(c.R1, c.F1, c.Color);
                break;
            case DrawKind.RectangleRounded:
                Raylib.DrawRectangleRounded(c.R1, c.F1, c.I1, c.Color);
                break;
            case DrawKind.RectangleRoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(c.R1, c.F1, c.I1, c.F2, c.Color);
                break;
            case DrawKind.Ring:
                Raylib.DrawRing(c.A, c.F1, c.F2, c.B.X, c.B.Y, c.I1, c.Color);
                break;
            case DrawKind.Triangle:
                Raylib.DrawTriangle(c.A, c.B, c.C, c.Color);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(c.A, c.B, c.F1, c.Color);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(c.A, c.F1, c.Color);
                break;
            case DrawKind.Text:
                fixed (byte* p = c.Bytes)
                    Raylib.DrawTextEx(font, (sbyte*)p, c.A, c.F1, c.F2, c.Color);
                break;
            case DrawKind.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawKind.Blend:
                if (c.I1 != 0)
                    Rlgl.EnableColorBlend();
                else
                    Rlgl.DisableColorBlend();
                break;
            case DrawKind.BeginTextured:
                Rlgl.SetTexture(texture(c).Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                break;
            case DrawKind.Vertex:
                Rlgl.TexCoord2f(c.B.X, c.B.Y);
                Rlgl.Vertex2f(c.A.X, c.A.Y);
                break;
            case DrawKind.EndTextured:
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case DrawKind.Blit:
                MakeBlit(framebuffer?.Invoke(c.Texture) ?? (uint)c.I1, c.R1);
                break;
            case DrawKind.BeginTarget:
                _drawingInto = framebuffer?.Invoke(c.Texture) ?? (uint)c.I1;
                _targetHeight = (int)c.Size.Y;
                Raylib.BeginTextureMode(new RenderTexture2D
                {
                    Id = _drawingInto,
                    Texture = new RlTexture { Id = c.Texture, Width = (int)c.Size.X, Height = (int)c.Size.Y },
                });
                break;
            case DrawKind.EndTarget:
                Raylib.EndTextureMode();
                _drawingInto = 0;
                break;
            case DrawKind.Scissor:
                Rlgl.DrawRenderBatchActive();
                _scissorOn = c.I1 != 0;
                if (c.I1 == 0)
                    Rlgl.DisableScissorTest();
                else
                {
                    Rlgl.EnableScissorTest();
                    // GL counts rows from the bottom.
                    int height = _drawingInto == 0 ? Raylib.GetRenderHeight() : _targetHeight;
                    Rlgl.Scissor((int)c.R1.X, height - (int)(c.R1.Y + c.R1.Height), (int)c.R1.Width, (int)c.R1.Height);
                }
                break;
        }
    }

    // The render texture drawn into through BeginTarget (0: the window) and its height; asking the
    // driver instead would make a threaded driver wait for its queue.
    private static uint _drawingInto;
    private static int _targetHeight;

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>
    /// Copies a rectangle of window pixels from the framebuffer <paramref name="source"/> (of the same size
    /// as the one drawn into) onto the framebuffer drawn into, one for one. The copy is no draw: what is
    /// batched goes first, and a scissor test would make the driver draw it, so it is taken off meanwhile.
    /// </summary>
    private static void MakeBlit(uint source, Rectangle area)
    {
        Rlgl.DrawRenderBatchActive();
        uint target = _drawingInto;
        int height = target == 0 ? Raylib.GetRenderHeight() : _targetHeight;
        bool scissor = _scissorOn;
        if (scissor)
            Rlgl.DisableScissorTest();
        int x0 = (int)area.X, x1 = (int)(area.X + area.Width);
        int y0 = height - (int)(area.Y + area.Height), y1 = height - (int)area.Y;
        rlBindFramebuffer(GlReadFramebuffer, source);
        rlBindFramebuffer(GlDrawFramebuffer, target);
        rlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        rlBindFramebuffer(GlFramebuffer, target);
        if (scissor)
            Rlgl.EnableScissorTest();
    }

    private static bool _scissorOn;

    // The binding's own BlitFramebuffer takes no arguments; raylib's function takes the corners and the buffers.
    [LibraryImport(Raylib.NativeLibName)]
    private static partial void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    [LibraryImport(Raylib.NativeLibName)]
    private static partial void rlBindFramebuffer(uint target, uint framebuffer);
}
