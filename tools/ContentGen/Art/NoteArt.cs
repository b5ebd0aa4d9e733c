using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>Arrow notes, their hollow target markers and the app icon.</summary>
public static class NoteArt
{
    public const int Size = 240;

    // An upward arrow in units of the arrow's half size, tip at the top.
    private static readonly Vector2[] Arrow =
    [
        new(0, -0.80f), new(0.76f, -0.04f), new(0.34f, -0.04f), new(0.34f, 0.76f),
        new(-0.34f, 0.76f), new(-0.34f, -0.04f), new(-0.76f, -0.04f),
    ];

    /// <summary>The distance to a rounded arrow of half size <paramref name="scale"/> pointing at <paramref name="angle"/>.</summary>
    public static Func<Vector2, float> ArrowShape(Vector2 centre, float scale, float angle)
    {
        float round = scale * 0.1f;
        // The points are scaled to 0.9 because the rounding adds the other 0.1 on the outside. At
        // scale 100 the tip ends 80 above the centre (72 - 2 + 10) and the tail about 80 below;
        // the 0.02 shift is what balances them.
        var pts = Arrow.Select(v => centre + v * scale * 0.9f + new Vector2(0, scale * 0.02f)).ToArray();
        return p => Sdf.Polygon(Sdf.Rotate(p, centre, -angle), pts) - round;
    }

    public static Picture Note(Rgba colour, float angle)
    {
        var pic = new Picture(Size, Size);
        var c = new Vector2(Size / 2f);
        var arrow = ArrowShape(c, 100, angle);
        // Moving the sample point up by 7 moves the shadow down by 7. The shift is in canvas
        // space, outside the arrow's rotation, so the shadow falls downwards whichever way the
        // arrow points.
        pic.Fill(p => arrow(p - new Vector2(0, 7)), Rgba.Black.WithAlpha(0.35f), soft: 10);
        pic.Fill(p => arrow(p) - 7, colour.Shade(-0.5f));
        pic.Fill(arrow, p => Rgba.Lerp(colour.Shade(0.35f), colour.Shade(-0.12f), (p.Y - 20) / (Size - 40)));
        // The gloss is kept 13 pixels inside the edge and above the middle. Its alpha falls from
        // 0.38 at 80 pixels above the centre to a floor of 0.076 near it.
        pic.Fill(p => MathF.Max(arrow(p) + 13, p.Y - (c.Y - 4)), p => Rgba.White.WithAlpha(0.38f * Math.Clamp((c.Y - p.Y) / 80f, 0.2f, 1)));
        pic.Fill(p => MathF.Abs(arrow(p) + 2.5f) - 1.2f, Rgba.White.WithAlpha(0.3f));
        return pic;
    }

    public static Picture Target(Rgba colour, float angle)
    {
        var pic = new Picture(Size, Size);
        var c = new Vector2(Size / 2f);
        var arrow = ArrowShape(c, 100, angle);
        pic.Fill(arrow, colour.WithAlpha(0.16f));
        // A band reaching 10 pixels either side of the edge lies under one reaching 6, so the pale
        // line keeps a dark border of 4 on both sides.
        pic.Fill(p => MathF.Abs(arrow(p)) - 10, Palette.Ink.WithAlpha(0.55f), soft: 3);
        pic.Fill(p => MathF.Abs(arrow(p)) - 6, Rgba.Lerp(Rgba.White, colour.Shade(0.5f), 0.35f));
        pic.Fill(p => MathF.Abs(arrow(p) + 17) - 2.2f, colour.Shade(0.2f).WithAlpha(0.75f));
        return pic;
    }

    /// <summary>
    /// The body of a hold note: a white band, the same from top to bottom so it stretches to any length,
    /// with a dark rim and a bright core; the game tints it with its lane's colour.
    /// </summary>
    public static Picture HoldBody()
    {
        const int w = 96, h = 32;
        var pic = new Picture(w, h);
        Func<Vector2, float> band = p => MathF.Abs(p.X - w / 2f) - 40;
        pic.Fill(band, Rgba.Lerp(Palette.Ink, Rgba.White, 0.25f));
        pic.Fill(p => band(p) + 7, p => Rgba.Lerp(Rgba.White, Rgba.Lerp(Rgba.White, Palette.Ink, 0.25f), MathF.Abs(p.X - w / 2f) / 33f));
        pic.Fill(p => MathF.Abs(p.X - w / 2f) - 5, Rgba.White.WithAlpha(0.9f), soft: 4);
        return pic;
    }

    public static Picture AppIcon(int size = 256)
    {
        const int n = 256;
        // Shapes below are written for a 256 unit square and Scale converts them, so a size of 64
        // gives 0.25 and needs no other change.
        var pic = new Picture(size, size) { Scale = size / (float)n };
        var c = new Vector2(n / 2f);
        var tile = (Func<Vector2, float>)(p => Sdf.RoundBox(p, c, new Vector2(120), 52));
        pic.Fill(tile, p => Rgba.Lerp(Rgba.Hex("#6A4CFF"), Palette.Left, (p.X + p.Y) / (2f * n)));
        pic.Fill(p => MathF.Max(tile(p), Sdf.Circle(p, c + new Vector2(0, 40), 150)), Rgba.White.WithAlpha(0.12f), soft: 40);
        var arrow = ArrowShape(c - new Vector2(0, 14), 78, 0);
        pic.Fill(p => arrow(p - new Vector2(0, 6)), Rgba.Black.WithAlpha(0.3f), soft: 8);
        pic.Fill(p => arrow(p) - 6, Palette.Up.Shade(-0.55f));
        pic.Fill(arrow, p => Rgba.Lerp(Palette.Up.Shade(0.4f), Palette.Up.Shade(-0.1f), (p.Y - 40) / 160f));
        pic.Fill(p => MathF.Max(arrow(p) + 10, p.Y - (c.Y - 18)), Rgba.White.WithAlpha(0.35f));
        var dots = Palette.Lanes.Select(l => l.Colour).ToArray();
        for (int i = 0; i < dots.Length; i++)
        {
            // The 1.5 centres a row of four: the dots land at x 77, 111, 145 and 179. Another
            // number of lanes needs another offset.
            var at = new Vector2(c.X + (i - 1.5f) * 34, 212);
            pic.Fill(p => Sdf.Circle(p, at, 11), dots[i].Shade(0.15f));
        }
        // A small four-point sparkle beside the arrow tip.
        var s = new Vector2(186, 62);
        pic.Fill(p => MathF.Min(Sdf.RoundBox(p, s, new Vector2(3, 16), 3), Sdf.RoundBox(p, s, new Vector2(16, 3), 3)), Palette.Cream);
        return pic;
    }
}
