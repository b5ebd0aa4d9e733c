using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>
/// A float RGBA image (premultiplied internally) that shapes are painted into through signed
/// distance functions: coverage comes from the distance at each pixel centre, which anti-aliases
/// every edge by about one pixel.
/// </summary>
public sealed class Picture(int width, int height)
{
    private readonly float[] _px = new float[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>
    /// Pixels per unit of the shapes' coordinates: a picture drawn for 256 pixels paints at another size
    /// with the same shapes (the app icon's sizes). Edges stay at least a pixel soft.
    /// </summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Paints a shape; <paramref name="soft"/> widens the edge for glows and shadows.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, float soft = 1f) =>
        FillIn(0, 0, Width, Height, sdf, paint, soft);

    /// <summary>Paints a shape whose coverage lies inside the pixel box [x0, x1) × [y0, y1).</summary>
    public void FillIn(int x0, int y0, int x1, int y1, Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, float soft = 1f)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        float scale = Scale;
        if (scale != 1f)
            soft = Math.Max(1f, soft * scale);
        Parallel.For(y0, Math.Max(y0, y1), y =>
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / scale;
                float d = sdf(p) * scale;
                float cover = Math.Clamp(0.5f - d / soft, 0, 1);
                if (cover <= 0)
                    continue;
                Blend(x, y, paint(p), cover);
            }
        });
    }

    public void Fill(Func<Vector2, float> sdf, Rgba colour, float soft = 1f) => Fill(sdf, _ => colour, soft);

    public void FillIn(int x0, int y0, int x1, int y1, Func<Vector2, float> sdf, Rgba colour, float soft = 1f) =>
        FillIn(x0, y0, x1, y1, sdf, _ => colour, soft);

    /// <summary>Paints every pixel.</summary>
    public void Paint(Func<Vector2, Rgba> paint) => Fill(_ => -1e6f, paint);

    private void Blend(int x, int y, Rgba c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float keep = 1 - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Straight-alpha 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var o = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i * 4 + 3];
            byte ab = ToByte(a);
            o[i * 4 + 3] = ab;
            if (ab == 0)
                continue;
            for (int c = 0; c < 3; c++)
                o[i * 4 + c] = ToByte(_px[i * 4 + c] / a);
        }
        return o;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
