using System.Numerics;

namespace Tunara.Platform.Tests;

/// <summary>The pieces of a sliced image: corners kept, and kept in shape when the rectangle is too small for them.</summary>
public class NineSliceTests
{
    // A 240×128 sprite with borders left 52, bottom 56, right 52, top 52 (the shipped button's).
    private static readonly RectF Source = new(0, 0, 240, 128);
    private static readonly Vector4 Border = new(52, 56, 52, 52);

    private static (RectF Source, RectF Dest)[] Pieces(RectF dest, Vector4 border, float scale = 1f, RectF? source = null)
    {
        var pieces = new (RectF, RectF)[9];
        int n = NineSlice.Build(dest, source ?? Source, border, scale, pieces);
        return pieces[..n];
    }

    // dest rectangle, scale, the factor the borders are drawn at
    public static TheoryData<string, float[], float, float> Cases => new()
    {
        { "room for the borders", [10, 20, 320, 160], 1f, 1f },
        { "twice the canvas scale", [0, 0, 640, 320], 2f, 2f },
        { "too short: 76 high for 108 of borders", [0, 0, 320, 76], 1f, 76f / 108f },
        { "too narrow: a nearly empty bar", [0, 0, 30, 160], 1f, 30f / 104f },
        { "too small both ways, the tighter wins", [0, 0, 52, 90], 1f, 52f / 104f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Corners_keep_their_shape_and_the_pieces_tile_the_rectangle(string name, float[] d, float scale, float k)
    {
        var dest = new RectF(d[0], d[1], d[2], d[3]);
        var pieces = Pieces(dest, Border, scale);
        Assert.True(pieces.Length >= 4, name);
        // Top-left corner: the whole source corner, drawn at the same factor both ways.
        var (cs, cd) = pieces[0];
        Assert.Equal(new RectF(0, 0, 52, 52), cs);
        Assert.Equal(dest.x, cd.x, 3);
        Assert.Equal(dest.y, cd.y, 3);
        Assert.Equal(52 * k, cd.width, 3);
        Assert.Equal(52 * k, cd.height, 3);
        // Bottom-right corner sits in the corner of the rectangle.
        var (bs, bd) = pieces[^1];
        Assert.Equal(new RectF(188, 72, 52, 56), bs);
        Assert.Equal(dest.XMax, bd.XMax, 3);
        Assert.Equal(dest.YMax, bd.YMax, 3);
        Assert.Equal(56 * k, bd.height, 3);
        // Together the pieces cover the rectangle exactly once.
        Assert.Equal(dest.width * dest.height, pieces.Sum(p => p.Dest.width * p.Dest.height), 1);
        Assert.All(pieces, p => Assert.True(p.Dest.width > 0 && p.Dest.height > 0 && p.Dest.x >= dest.x - 1e-3f && p.Dest.XMax <= dest.XMax + 1e-3f, name));
    }

    [Fact]
    public void Missing_sides_empty_rectangles_and_damaged_borders_give_no_broken_piece()
    {
        // Only left and right borders: three pieces, the middle one stretched.
        var pill = Pieces(new RectF(0, 0, 300, 40), new Vector4(20, 0, 20, 0));
        Assert.Equal(3, pill.Length);
        Assert.Equal(260, pill[1].Dest.width, 3);
        Assert.Equal(40, pill[1].Dest.height, 3);

        Assert.Empty(Pieces(new RectF(0, 0, 0, 50), Border));
        Assert.Empty(Pieces(new RectF(0, 0, 50, float.NaN), Border));
        Assert.Empty(Pieces(new RectF(0, 0, 50, 50), Border, source: new RectF(0, 0, 0, 10)));

        // Borders larger than the sprite, negative or not a number: cut to the sprite, never a negative piece.
        foreach (var border in new[] { new Vector4(500, 500, 500, 500), new Vector4(-5, 10, float.NaN, float.PositiveInfinity) })
        {
            var pieces = Pieces(new RectF(0, 0, 200, 100), border);
            Assert.NotEmpty(pieces);
            Assert.All(pieces, p => Assert.True(p.Source.width >= 0 && p.Source.height >= 0 && p.Source.XMax <= 240.001f && p.Source.YMax <= 128.001f, $"{border}: {p}"));
            Assert.Equal(200 * 100, pieces.Sum(p => p.Dest.width * p.Dest.height), 1);
        }
    }
}
