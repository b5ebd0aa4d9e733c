/*
 * Paints the interface pictures as layers of one distance shape per control, grown or shrunk by
 * adding to the distance. The icon outlines are separate distance functions that Icon takes as a
 * delegate, so a new icon needs only a function drawn for its 128 pixel square. In those functions
 * MathF.Min joins shapes and MathF.Max with a negated distance cuts one out.
 */
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>Buttons, panels, bars and icons of the interface.</summary>
public static class UiArt
{
    private static readonly Rgba Edge = Rgba.Hex("#4B3A7A");

    public static Picture Button()
    {
        var pic = new Picture(240, 128);
        // The centre is 4 above the middle to leave room for the lip: the face spans 8 to 112 and
        // the copy shifted by 6 reaches 118.
        var c = new Vector2(120, 60);
        Func<Vector2, float> shape = p => Sdf.RoundBox(p, c, new Vector2(112, 52), 44);
        pic.Fill(p => shape(p - new Vector2(0, 6)), Edge.Shade(-0.2f));
        // Growing by 1 here and shrinking by 5 on the next line leaves a rim 6 pixels wide.
        pic.Fill(p => shape(p) - 1, Edge);
        pic.Fill(p => shape(p) + 5, p => Rgba.Lerp(Rgba.White, Rgba.Hex("#E6E0F7"), (p.Y - 12) / 96));
        pic.Fill(p => MathF.Max(shape(p) + 12, p.Y - 44), Rgba.White.WithAlpha(0.7f));
        return pic;
    }

    public static Picture Panel()
    {
        var pic = new Picture(256, 256);
        var c = new Vector2(128);
        Func<Vector2, float> shape = p => Sdf.RoundBox(p, c, new Vector2(118), 56);
        pic.Fill(p => shape(p - new Vector2(0, 5)), Rgba.Black.WithAlpha(0.3f), soft: 6);
        pic.Fill(p => shape(p), Rgba.Hex("#9C8CE0"));
        // The alpha is set after the blend, so it holds over the whole gradient and lets a little
        // of the border colour underneath through.
        pic.Fill(p => shape(p) + 6, p => Rgba.Lerp(Rgba.Hex("#3A2D66"), Rgba.Hex("#2A2050"), p.Y / 256).WithAlpha(0.95f));
        pic.Fill(p => MathF.Abs(shape(p) + 14) - 1.5f, Rgba.White.WithAlpha(0.12f));
        return pic;
    }

    public static Picture Pill(Rgba top, Rgba bottom, bool track)
    {
        var pic = new Picture(256, 48);
        var c = new Vector2(128, 24);
        Func<Vector2, float> shape = p => Sdf.RoundBox(p, c, new Vector2(124, 20), 20);
        if (track)
        {
            pic.Fill(shape, Rgba.Hex("#1A1233").WithAlpha(0.75f));
            // This takes the inset pill and cuts away the same pill moved down by 4, which leaves
            // a thin crescent along the top that reads as an inner shadow.
            pic.Fill(p => MathF.Max(shape(p) + 3, -(shape(p - new Vector2(0, 4)) + 3)), Rgba.Black.WithAlpha(0.35f));
            pic.Fill(p => MathF.Abs(shape(p) + 1) - 1, Rgba.White.WithAlpha(0.25f));
        }
        else
        {
            // The gradient covers the pill's own height, from 4 to 44, not the full 48 of the
            // picture.
            pic.Fill(shape, p => Rgba.Lerp(top, bottom, (p.Y - 4) / 40));
            pic.Fill(p => MathF.Max(shape(p) + 5, p.Y - 20), Rgba.White.WithAlpha(0.35f));
        }
        return pic;
    }

    public static Picture LoadingSegment()
    {
        var pic = new Picture(160, 56);
        var c = new Vector2(80, 28);
        Func<Vector2, float> shape = p => Sdf.RoundBox(p, c, new Vector2(74, 22), 18);
        pic.Fill(p => shape(p) - 3, Palette.Ink);
        pic.Fill(shape, p => Rgba.Lerp(Palette.Down.Shade(0.3f), Palette.Left, (p.Y - 6) / 44));
        pic.Fill(p => MathF.Max(shape(p) + 5, p.Y - 24), Rgba.White.WithAlpha(0.4f));
        return pic;
    }

    /// <summary>A white icon with a soft shadow, so it reads on any button and can be tinted.</summary>
    public static Picture Icon(Func<Vector2, float> glyph)
    {
        var pic = new Picture(128, 128);
        // The shadow is the glyph grown by 2 and lowered by 4, so glyphs need some free space near
        // the bottom of the square.
        pic.Fill(p => glyph(p - new Vector2(0, 4)) - 2, Rgba.Black.WithAlpha(0.35f), soft: 5);
        pic.Fill(glyph, Rgba.White);
        return pic;
    }

    private static float Speaker(Vector2 p) => MathF.Min(
        Sdf.RoundBox(p, new Vector2(34, 64), new Vector2(12, 15), 4),
        Sdf.Polygon(p, [new(36, 52), new(62, 30), new(62, 98), new(36, 76)]) - 3);

    /// <summary>
    /// Angle 0 points right, so the range of ±0.9 opens both waves away from the speaker. They
    /// share a centre and differ only in radius.
    /// </summary>
    public static float SoundOn(Vector2 p) => MathF.Min(Speaker(p), MathF.Min(
        Sdf.Arc(p, new Vector2(64, 64), 18, -0.9f, 0.9f, 5),
        Sdf.Arc(p, new Vector2(64, 64), 36, -0.9f, 0.9f, 5)));

    public static float SoundOff(Vector2 p) => MathF.Min(Speaker(p), MathF.Min(
        Sdf.Segment(p, new Vector2(76, 50), new Vector2(104, 78), 6),
        Sdf.Segment(p, new Vector2(104, 50), new Vector2(76, 78), 6)));

    private static float Notes(Vector2 p)
    {
        // Turning the sample point by +0.45 tips the note heads the other way, with their right
        // ends raised.
        float heads = MathF.Min(
            Sdf.Ellipse(Sdf.Rotate(p, new Vector2(42, 94), 0.45f), new Vector2(42, 94), 15, 11),
            Sdf.Ellipse(Sdf.Rotate(p, new Vector2(90, 84), 0.45f), new Vector2(90, 84), 15, 11));
        // Each stem stands 12 right of its head's centre and starts inside the head, so the parts
        // merge. The second note sits 10 higher, and the slanted beam covers both stem tops.
        float stems = MathF.Min(Sdf.Segment(p, new Vector2(54, 92), new Vector2(54, 34), 4.5f), Sdf.Segment(p, new Vector2(102, 82), new Vector2(102, 24), 4.5f));
        float beam = Sdf.Polygon(p, [new(50, 30), new(106, 18), new(106, 34), new(50, 46)]);
        return MathF.Min(heads, MathF.Min(stems, beam));
    }

    public static float MusicOn(Vector2 p) => Notes(p);

    public static float MusicOff(Vector2 p)
    {
        var a = new Vector2(22, 22);
        var b = new Vector2(108, 108);
        // A band of half width 12 is cut from the notes before the slash of half width 6 is added,
        // leaving a clear gap of 6 on both sides of it. Adding the slash first would cut it away
        // as well.
        return MathF.Min(MathF.Max(Notes(p), -Sdf.Segment(p, a, b, 12)), Sdf.Segment(p, a, b, 6));
    }

    public static float Pause(Vector2 p) => MathF.Min(
        Sdf.RoundBox(p, new Vector2(46, 64), new Vector2(12, 40), 7),
        Sdf.RoundBox(p, new Vector2(82, 64), new Vector2(12, 40), 7));

    public static float Close(Vector2 p) => MathF.Min(
        Sdf.Segment(p, new Vector2(34, 34), new Vector2(94, 94), 10),
        Sdf.Segment(p, new Vector2(94, 34), new Vector2(34, 94), 10));
}
