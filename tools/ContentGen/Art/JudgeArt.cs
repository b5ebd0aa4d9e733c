using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>The judgement words, lettered with the stroke font: a bold fill, a dark outline and a drop shadow.</summary>
public static class JudgeArt
{
    public const int Width = 720, Height = 200;

    /// <summary>The word shown for each judgement code: 1 on the line, 2 close, 3 missed; a chart's judge adds 4 (between 1 and 2) and 5 (far off).</summary>
    public static readonly (int Code, string Word, Rgba Top, Rgba Bottom, Rgba Outline)[] Words =
    [
        (1, "SPOT ON!", Rgba.Hex("#FFF6C2"), Rgba.Hex("#FFB627"), Rgba.Hex("#6B2D5C")),
        (2, "NEARLY!", Rgba.Hex("#DDFBFF"), Rgba.Hex("#38B6FF"), Rgba.Hex("#1E3A6E")),
        (3, "OOPS", Rgba.Hex("#F4EEF8"), Rgba.Hex("#A99BB5"), Rgba.Hex("#4A3F57")),
        (4, "NEAT!", Rgba.Hex("#EFFFE0"), Rgba.Hex("#6FD86A"), Rgba.Hex("#1F4D2A")),
        (5, "SLOPPY", Rgba.Hex("#FFE9E0"), Rgba.Hex("#E8875A"), Rgba.Hex("#5C2A1E")),
    ];

    public static Picture Draw(string word, Rgba top, Rgba bottom, Rgba outline)
    {
        var (strokes, width) = StrokeFont.Layout(word);
        const float half = 0.62f, skew = 0.16f;
        float scale = MathF.Min(22f, (Width - 70) / (width + 2 * half + skew * 6));
        var origin = new Vector2((Width - (width + skew * 3) * scale) / 2f + skew * 3 * scale, (Height - 6 * scale) / 2f);

        // One distance field, sampled by every layer, since the strokes are costly to measure.
        var field = new float[Width * Height];
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var q = (new Vector2(x + 0.5f, y + 0.5f) - origin) / scale;
                q.X += (q.Y - 3) * skew;
                float d = float.MaxValue;
                foreach (var s in strokes)
                    d = MathF.Min(d, Sdf.Stroke(q, s, half));
                field[y * Width + x] = d * scale;
            }
        });
        float At(Vector2 p, int dx = 0, int dy = 0)
        {
            int x = Math.Clamp((int)p.X - dx, 0, Width - 1), y = Math.Clamp((int)p.Y - dy, 0, Height - 1);
            return field[y * Width + x];
        }

        var pic = new Picture(Width, Height);
        pic.Fill(p => At(p, 0, 8) - 9, Rgba.Black.WithAlpha(0.35f), soft: 6);
        pic.Fill(p => At(p) - 9, outline);
        pic.Fill(p => At(p), p => Rgba.Lerp(top, bottom, (p.Y - origin.Y) / (6 * scale)));
        pic.Fill(p => MathF.Max(At(p) + 0.28f * scale, p.Y - (origin.Y + 2.4f * scale)), Rgba.White.WithAlpha(0.45f));
        return pic;
    }
}
