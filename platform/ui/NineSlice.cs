using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The nine pieces of a sliced image: corners at their size (times the canvas scale), edges
/// stretched along, the centre both ways. A rectangle too small for its borders shrinks all four
/// borders by one factor, so the corners keep their shape (a short button stays a pill instead of
/// pinching to a lozenge, a nearly empty bar's fill a small rounded bar instead of a lens).
/// </summary>
public static class NineSlice
{
    /// <summary>
    /// Writes the pieces to draw into <paramref name="pieces"/> (room for nine) and answers how many:
    /// each a part of <paramref name="source"/> (texture pixels) and where it goes in <paramref name="dest"/>
    /// (both with y down). <paramref name="border"/> is the sprite's left, bottom, right, top in texture
    /// pixels; <paramref name="scale"/> how many window pixels one of them is where there is room.
    /// Pieces with nothing to cover are left out.
    /// </summary>
    public static int Build(RectF dest, RectF source, Vector4 border, float scale, Span<(RectF Source, RectF Dest)> pieces)
    {
        if (!(dest.width > 0 && dest.height > 0 && source.width > 0 && source.height > 0))
            return 0;
        // Borders wider than the sprite itself (a damaged sprite file) are cut down to it.
        var (l, r) = Fit(Clean(border.X), Clean(border.Z), source.width);
        var (t, b) = Fit(Clean(border.W), Clean(border.Y), source.height);
        float k = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        if (l + r > 0)
            k = MathF.Min(k, dest.width / (l + r));
        if (t + b > 0)
            k = MathF.Min(k, dest.height / (t + b));

        Span<float> sx = [source.x, source.x + l, source.XMax - r, source.XMax];
        Span<float> sy = [source.y, source.y + t, source.YMax - b, source.YMax];
        Span<float> dx = [dest.x, dest.x + l * k, dest.XMax - r * k, dest.XMax];
        Span<float> dy = [dest.y, dest.y + t * k, dest.YMax - b * k, dest.YMax];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var s = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // A sprite whose borders meet leaves an empty middle in it: the seam's texels stretch over the gap.
                if (s.width >= 0 && s.height >= 0 && d.width > 0 && d.height > 0)
                    pieces[n++] = (s, d);
            }
        }
        return n;
    }

    private static float Clean(float v) => float.IsFinite(v) && v > 0 ? v : 0;

    private static (float A, float B) Fit(float a, float b, float room) =>
        a + b <= room ? (a, b) : (a * room / (a + b), b * room / (a + b));
}
