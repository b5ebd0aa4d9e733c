/*
 * Paints the backdrop from back to front on one Picture: sky, stars, moon, two rows of buildings,
 * then floor, stage and light beams. Shapes are signed distance functions, negative inside, and y
 * grows downwards. One seeded Rng is passed through stars and skylines in turn, so adding,
 * removing or reordering a draw changes everything random that follows.
 */
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>The portrait backdrop: a dusk sky with stars and a moon over a city skyline and a small stage.</summary>
public static class BackgroundArt
{
    /// <summary>
    /// Moon, skyline and stage rows are fixed pixel positions below, so another size would not move
    /// them along.
    /// </summary>
    public const int Width = 1080, Height = 1920;

    public static Picture Draw()
    {
        var rng = new Rng(0x42414B47UL);
        var pic = new Picture(Width, Height);
        pic.Paint(p => Sky(p.Y / Height));

        for (int i = 0; i < 140; i++)
        {
            // The power above 1 pulls stars towards the top: a draw of 0.5 becomes about 0.38 and
            // lands near y 422 of at most 1114.
            var at = new Vector2((float)rng.Next() * Width, (float)Math.Pow(rng.Next(), 1.4) * Height * 0.58f);
            float r = 1.2f + (float)rng.Next() * 2.6f, a = 0.25f + (float)rng.Next() * 0.6f;
            // Only a small box round the star is visited. Its 8 pixel margin holds the largest
            // radius, 3.8, and the soft edge of 1.5.
            pic.FillIn((int)(at.X - 8), (int)(at.Y - 8), (int)(at.X + 9), (int)(at.Y + 9), p => Sdf.Circle(p, at, r), Palette.Cream.WithAlpha(a), soft: 1.5f);
        }

        // A small moon low on the right: clear of the home screen's title and tagline, and of the bars, the
        // labels and the arrow row at the top of play.
        var moon = new Vector2(966, 694);
        const float moonR = 52;
        int mx0 = (int)moon.X - 100, my0 = (int)moon.Y - 100, mx1 = (int)moon.X + 100, my1 = (int)moon.Y + 100;
        // The halo goes through Fill because its wide soft edge would be cut off by the 100 pixel
        // box used for the disc and its spots. It comes first so that the disc lies over it.
        pic.Fill(p => Sdf.Circle(p, moon, 92), Palette.Cream.WithAlpha(0.12f), soft: 100);
        pic.FillIn(mx0, my0, mx1, my1, p => Sdf.Circle(p, moon, moonR), p => Rgba.Lerp(Rgba.Hex("#FFF6E6"), Rgba.Hex("#FFD9B8"), (p.Y - (moon.Y - moonR)) / (2 * moonR)));
        pic.FillIn(mx0, my0, mx1, my1, p => Sdf.Circle(p, moon + new Vector2(14, -10), 11), Rgba.Hex("#F4C9A8").WithAlpha(0.5f));
        pic.FillIn(mx0, my0, mx1, my1, p => Sdf.Circle(p, moon + new Vector2(-17, 17), 8), Rgba.Hex("#F4C9A8").WithAlpha(0.45f));

        // The far row is painted first, higher up, slightly transparent and with fewer lit
        // windows, so the nearer row overlaps it.
        Skyline(pic, rng, 1300, 260, Rgba.Hex("#3B2366").WithAlpha(0.9f), 0.25f);
        Skyline(pic, rng, 1420, 200, Rgba.Hex("#24163F"), 0.5f);

        // The stage: a floor band, a rounded platform with a lit rim, and two soft spotlight beams.
        pic.FillIn(0, 1560, Width, Height, p => 1560 - p.Y, p => Rgba.Lerp(Rgba.Hex("#1E1236"), Rgba.Hex("#120A24"), (p.Y - 1560) / 360));
        var stage = new Vector2(Width / 2f, 1640);
        pic.Fill(p => Sdf.Ellipse(p, stage, 470, 70), Rgba.Hex("#3A2460"));
        // Taking the absolute distance minus 3 turns the filled ellipse into a band reaching 3
        // pixels to either side of its edge.
        pic.Fill(p => MathF.Abs(Sdf.Ellipse(p, stage, 470, 70)) - 3, Palette.Rose.Shade(0.2f).WithAlpha(0.8f));
        pic.Fill(p => Sdf.Ellipse(p, stage + new Vector2(0, -6), 400, 44), Palette.Peach.WithAlpha(0.14f), soft: 30);
        foreach (var from in new[] { new Vector2(80, 0), new Vector2(Width - 80, 0) })
        {
            // Each beam runs from a top corner to 40 pixels past the stage centre, widening from
            // 60 to 520 pixels across. The side vector is the direction turned by a right angle.
            var dir = Vector2.Normalize(stage - from);
            var side = new Vector2(-dir.Y, dir.X);
            var far = stage + dir * 40;
            pic.Fill(p => Sdf.Polygon(p, [from + side * 30, far + side * 260, far - side * 260, from - side * 30]),
                p => Palette.Cream.WithAlpha(0.07f * Math.Clamp(1 - p.Y / 1800, 0, 1)), soft: 60);
        }
        return pic;
    }

    private static Rgba Sky(float t)
    {
        (float At, Rgba C)[] stops = [(0, Palette.Night), (0.5f, Palette.Plum), (0.72f, Palette.Rose), (0.82f, Palette.Peach)];
        // Stops must stay in ascending order, starting at 0. For t = 0.61 the pair 0.5 and 0.72
        // applies, and 0.11 / 0.22 gives the midpoint of Plum and Rose. Past 0.82 the last colour
        // holds.
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].At)
                return Rgba.Lerp(stops[i - 1].C, stops[i].C, (t - stops[i - 1].At) / (stops[i].At - stops[i - 1].At));
        return stops[^1].C;
    }

    private static void Skyline(Picture pic, Rng rng, int baseY, int maxHeight, Rgba colour, float windows)
    {
        var boxes = new List<(Vector2 C, Vector2 Half)>();
        // Starts left of the picture and runs past its right side, so no gap shows at either edge.
        for (float x = -20; x < Width + 20;)
        {
            float w = 70 + (float)rng.Next() * 90, h = maxHeight * (0.35f + 0.65f * (float)rng.Next());
            // The extra 200 in centre and half height cancel at the top, which sits at baseY - h,
            // and push the bottom to baseY + 400. The floor painted later covers the lower part.
            boxes.Add((new Vector2(x + w / 2, baseY - h / 2 + 200), new Vector2(w / 2, h / 2 + 200)));
            x += w + (float)rng.Next() * 12;
        }
        int top = baseY - maxHeight - 10;
        // The smallest distance over all boxes joins them into one shape, so a transparent colour
        // is laid down in a single pass.
        pic.FillIn(0, top, Width, baseY + 420, p => boxes.Min(b => Sdf.RoundBox(p, b.C, b.Half, 4)), colour);
        foreach (var (c, half) in boxes)
        {
            float buildingTop = c.Y - half.Y;
            for (float y = buildingTop + 26; y < baseY - 20; y += 38)
                for (float x = c.X - half.X + 18; x < c.X + half.X - 18; x += 30)
                {
                    // Each grid cell uses up a draw even when it stays dark, and a lit one uses
                    // two more for its glow. Changing the windows share therefore also shifts
                    // later buildings.
                    if (!rng.Chance(windows))
                        continue;
                    var w = new Vector2(x + 6, y + 8);
                    var glow = Rgba.Lerp(Palette.Down, Palette.Peach, (float)rng.Next()).WithAlpha(0.35f + 0.4f * (float)rng.Next());
                    pic.FillIn((int)x - 2, (int)y - 2, (int)x + 16, (int)y + 20, p => Sdf.RoundBox(p, w, new Vector2(6, 8), 2), glow);
                }
        }
    }
}
