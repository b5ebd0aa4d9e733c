/*
 * Paints the UI in one pass: Draw walks the list built from the engine in its order, so later
 * items land on top of earlier ones. Each item goes either to the text drawer or to DrawImage,
 * which resolves the sprite's texture and then picks nine pieces, a partial fill or one plain
 * rectangle. The image paths report the scale they draw at back to the texture store. Nothing is
 * kept here between calls except the two helpers given to the constructor.
 */
using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Draws the UI canvases over the world from the engine's draw list: images (simple, nine-sliced and
/// filled by every method) and text labels. Buttons and sliders are made of these, with their tint
/// states already in each item's colour.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>
    /// Triangles in a full turn; a partial sweep uses its share, so 0.25 gives 12 triangles of 7.5
    /// degrees each.
    /// </summary>
    private const int RadialSegments = 48;
    private readonly TextureStore _textures;
    private readonly TextDrawer _text;

    public UiRenderer(TextureStore textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(Engine engine)
    {
        foreach (ref readonly var item in CanvasDrawList.Build(engine))
        {
            if (item.Kind == UiDrawKind.Text)
                DrawText(item);
            else
                DrawImage(item);
        }
    }

    private void DrawText(in UiDrawItem item)
    {
        var color = Desktop.Draw.ToRaylib(item.Color);
        if (color.A == 0)
            return;
        var r = item.ScreenRect;
        var box = new Rectangle(r.x, r.y, r.width, r.height);
        // The alignment's number counts anchors row by row, three to a row, so the remainder gives
        // the column and the quotient the row, each as 0, 0.5 or 1. For example 5 becomes ax 1 and
        // ay 0.5: right edge, middle height.
        int a = (int)item.Alignment;
        float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
        _text.Draw(item.Graphic, item.Text, box, item.FontSize, ax, ay, color);
        // A second pass a hair to the right thickens the strokes of a bold label.
        if (item.Bold)
            _text.Draw(item.Graphic, item.Text, new Rectangle(box.X + Math.Max(1f, item.FontSize * 0.03f), box.Y, box.Width, box.Height), item.FontSize, ax, ay, color);
    }

    private void DrawImage(in UiDrawItem item)
    {
        var color = Desktop.Draw.ToRaylib(item.Color);
        if (color.A == 0)
            return;
        var r = item.ScreenRect;
        var sprite = item.Sprite;
        bool opaque = false;
        // No sprite means a plain coloured rectangle, while a sprite whose texture the store does
        // not return is skipped altogether. Without a sprite, opaque stays false.
        RlTexture? gpu = sprite is null ? null : _textures.Get(sprite.Texture, out opaque);
        if (sprite is not null && gpu is null)
            return;
        // A tint below full alpha makes even an opaque texture translucent, so both must be
        // opaque.
        opaque &= color.A == 255;
        var source = sprite?.Rect ?? default;
        if (item.PreserveAspect && sprite is not null && item.ImageType != ImageType.Sliced)
            r = FitAspect(r, source.width / source.height);

        switch (item.ImageType)
        {
            // A sliced image with no sprite or no border has nothing to slice and falls to the
            // default case, stretched as one rectangle. A non-null gpu implies a non-null sprite
            // here.
            case ImageType.Sliced when gpu is not null && sprite!.Border != Vector4.Zero:
                Span<(RectF Source, RectF Dest)> pieces = stackalloc (RectF, RectF)[9];
                int n = NineSlice.Build(r, source, sprite.Border, item.Scale, pieces);
                for (int i = 0; i < n; i++)
                {
                    DrawRect(gpu, pieces[i].Source, pieces[i].Dest, color);
                    Drawn(sprite, pieces[i].Source, pieces[i].Dest);
                }
                break;
            case ImageType.Filled:
                DrawFilled(item, r, gpu, source, color);
                // The whole rectangles give the right scale for a part fill too, because a linear
                // fill cuts source and destination by the same fraction.
                Drawn(sprite, source, r);
                break;
            default:
                Drawn(sprite, source, r);
                if (opaque)
                    Desktop.Draw.BeginOpaque();
                DrawRect(gpu, source, r, color);
                if (opaque)
                    Desktop.Draw.EndOpaque();
                break;
        }
    }

    /// <summary>Tells the texture store the scale a sprite's pixels were drawn at.</summary>
    private void Drawn(Sprite? sprite, RectF source, RectF dest)
    {
        // The axis stretched most decides: a 64 by 64 source drawn at 128 by 96 reports 2.
        if (sprite is not null)
            _textures.Drawn(sprite.Texture, MathF.Max(MathF.Abs(dest.width / source.width), MathF.Abs(dest.height / source.height)));
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        // Written as a negation so that NaN, from a source of 0 by 0, also leaves the rectangle as
        // it is.
        if (!(aspect > 0))
            return r;
        // A rectangle wider than the picture keeps its height and is centred sideways: 200 by 100
        // with aspect 1 becomes 100 by 100, moved right by 50.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new RectF(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new RectF(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    private static void DrawRect(RlTexture? gpu, RectF source, RectF r, RlColor color)
    {
        if (gpu is { } t)
            Gfx.TexturePro(t, new Rectangle(source.x, source.y, source.width, source.height), new Rectangle(r.x, r.y, r.width, r.height), color);
        else
            Gfx.Rectangle(new Rectangle(r.x, r.y, r.width, r.height), color);
    }

    private static void DrawFilled(in UiDrawItem item, RectF r, RlTexture? gpu, RectF source, RlColor color)
    {
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0)
            return;
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Cutting the source by the same share uncovers the picture instead of
                    // squeezing it. At 0.25 from the right, a 200 wide rectangle draws its last 50
                    // pixels with the last quarter of the source.
                    float w = r.width * amount, sw = source.width * amount;
                    bool fromRight = item.FillOrigin == 1;
                    var dest = new RectF(fromRight ? r.XMax - w : r.x, r.y, w, r.height);
                    var src = new RectF(fromRight ? source.XMax - sw : source.x, source.y, sw, source.height);
                    DrawRect(gpu, src, dest, color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    // Origin 0 grows from the bottom; screen and texture rows both run downwards.
                    float h = r.height * amount, sh = source.height * amount;
                    bool fromTop = item.FillOrigin == 1;
                    var dest = new RectF(r.x, fromTop ? r.y : r.YMax - h, r.width, h);
                    var src = new RectF(source.x, fromTop ? source.y : source.YMax - sh, source.width, sh);
                    DrawRect(gpu, src, dest, color);
                    break;
                }
            // Every method other than the two linear ones is drawn as a sweep round the centre.
            default:
                DrawRadial(item, r, gpu, source, color, amount);
                break;
        }
    }

    /// <summary>A sweep round the centre: a fan of triangles clipped to the rectangle, textured by position.</summary>
    private static void DrawRadial(in UiDrawItem item, RectF r, RlTexture? gpu, RectF source, RlColor color, float amount)
    {
        if (amount >= 1f)
        {
            DrawRect(gpu, source, r, color);
            return;
        }
        // Screen angles (y down): bottom, right, top, left for origins 0..3; clockwise as seen grows the angle.
        float start = (item.FillOrigin & 3) switch { 0 => MathF.PI / 2, 1 => 0, 2 => -MathF.PI / 2, _ => MathF.PI };
        float sweep = amount * MathF.Tau * (item.FillClockwise ? 1 : -1);
        var center = r.Center;
        // At least two triangles, however small the amount.
        int segments = Math.Max(2, (int)MathF.Ceiling(RadialSegments * amount));
        if (gpu is { } t)
        {
            Desktop.Draw.BeginTextured(t, color);
        }
        var prev = EdgePoint(r, center, start);
        for (int i = 1; i <= segments; i++)
        {
            // Each angle is worked out from the start rather than added up, so rounding does not
            // build up and the last edge lands on the full sweep.
            var next = EdgePoint(r, center, start + sweep * i / segments);
            if (gpu is { } tex)
                Desktop.Draw.TexturedTriangle(center, prev, next, UvAt(tex, r, source, center), UvAt(tex, r, source, prev), UvAt(tex, r, source, next));
            else
                Desktop.Draw.Triangle(center, prev, next, color);
            prev = next;
        }
        if (gpu is not null)
            Desktop.Draw.EndTextured();
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.width / 2, hy = r.height / 2;
        // A ray almost parallel to an axis never reaches that pair of sides, so its distance is
        // made huge and the other one wins the Min below. In a 200 by 100 rectangle, angle 0 gives
        // tx 100 and ends in the middle of the right side.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 UvAt(RlTexture t, RectF r, RectF source, Vector2 p)
    {
        // The point's fraction across the rectangle picks the same fraction of the source, so the
        // centre samples the sprite's middle and the picture stays still while the sweep grows.
        float fx = (p.X - r.x) / r.width, fy = (p.Y - r.y) / r.height;
        return Desktop.Draw.Uv(t, source.x + fx * source.width, source.y + fy * source.height);
    }
}
