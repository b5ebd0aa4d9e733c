using Tunara.Platform.Desktop;

namespace EndToEnd;

/// <summary>
/// The partial copy of the cached background against a whole redraw, on a simulated chain of back
/// buffers: each frame copies the background where <see cref="Damage"/> says and draws its shapes
/// blended over what is there, and the buffer must come out exactly as background plus shapes would.
/// </summary>
public class PartialRedrawTests
{
    private static BackgroundKey Key(object image, int width, int height) =>
        new(image, new Tunara.Platform.RectF(0, 0, width, height), Tunara.Platform.Color.White,
            new(0, height), new(width, height), new(width, 0), new(0, 0), width, height);

    private sealed class Chain(int width, int height, int buffers, Random random)
    {
        public readonly int Width = width, Height = height;
        private readonly int[][] _buffers = Enumerable.Range(0, buffers).Select(_ => Garbage(width * height, random)).ToArray();
        private readonly int[] _drawnAt = Enumerable.Repeat(-1, buffers).ToArray();
        private int _frame;

        private static int[] Garbage(int n, Random r) => Enumerable.Range(0, n).Select(_ => r.Next()).ToArray();

        /// <summary>The buffer drawn next and its age as a driver tells it (0: never presented).</summary>
        public (int[] Pixels, int Age) Next()
        {
            int slot = _frame % _buffers.Length;
            int age = _drawnAt[slot] < 0 ? 0 : _frame - _drawnAt[slot];
            _drawnAt[slot] = _frame++;
            return (_buffers[slot], age);
        }
    }

    private static int Background(int picture, int x, int y) => picture * 1_000_003 + x * 7 + y * 131;

    // Blending: the result depends on what is under the shape, so a stale pixel under it shows.
    private static int Blend(int under, int colour) => unchecked(under * 31 + colour);

    private static void Shape(int[] pixels, int width, int height, (int X, int Y, int W, int H, int Colour) s, Damage? marks)
    {
        marks?.Mark(s.X, s.Y, s.X + s.W, s.Y + s.H);
        for (int y = Math.Max(0, s.Y); y < Math.Min(height, s.Y + s.H); y++)
        {
            for (int x = Math.Max(0, s.X); x < Math.Min(width, s.X + s.W); x++)
                pixels[y * width + x] = Blend(pixels[y * width + x], s.Colour);
        }
    }

    /// <summary>
    /// Runs frames of random shapes (some off the window's edge) over a background that changes picture
    /// now and then, on chains of 1 to 5 buffers (ages 1 to 5: 5 is past the history, so copied whole),
    /// a window resized half way, and drivers that say nothing (age 0). Each frame must equal a full redraw.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(2, 5)]
    public void Every_frame_equals_a_whole_redraw(int buffers, int seed)
    {
        var random = new Random(seed);
        var damage = new Damage();
        object[] pictures = [new(), new(), new()];
        int picture = 0, partialFrames = 0;
        var chain = new Chain(100, 70, buffers, random);
        for (int frame = 0; frame < 400; frame++)
        {
            if (frame == 200)
                chain = new Chain(90, 130, buffers, random);
            if (random.Next(40) == 0)
                picture = random.Next(pictures.Length);
            bool covered = random.Next(30) != 0; // now and then a frame without the cached background
            var (pixels, age) = chain.Next();
            int w = chain.Width, h = chain.Height;
            // A driver that knows the age, one that lies low (says 0), never one that says more than it has.
            int told = random.Next(10) == 0 ? 0 : age;
            var restore = damage.Begin(w, h, told, covered ? Key(pictures[picture], w, h) : null);
            if (restore is not null)
                partialFrames++;
            var expected = new int[w * h];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int bg = covered ? Background(picture, x, y) : -1;
                    expected[y * w + x] = bg;
                    bool copy = !covered || restore is null || restore.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);
                    if (copy)
                        pixels[y * w + x] = bg;
                }
            }
            int shapes = random.Next(0, 6);
            for (int i = 0; i < shapes; i++)
            {
                var s = (random.Next(-20, w), random.Next(-20, h), random.Next(1, 40), random.Next(1, 40), random.Next());
                Shape(pixels, w, h, s, damage);
                Shape(expected, w, h, s, null);
            }
            damage.End();
            Assert.True(expected.AsSpan().SequenceEqual(pixels), $"frame {frame} (age {age}, told {told}) differs from a whole redraw");
        }
        if (buffers <= Damage.History)
            Assert.True(partialFrames > 100, $"only {partialFrames} frames were partial");
        else
            Assert.Equal(0, partialFrames);
    }

    [Fact]
    public void The_copies_cover_just_the_marked_tiles_and_stay_in_the_window()
    {
        var damage = new Damage();
        var key = Key(new object(), 100, 70);
        damage.Begin(100, 70, 0, key);
        damage.Mark(40, 5, 41, 6); // one tile (with its pixel of margin inside it)
        damage.Mark(90, 60, 140, 90); // past the bottom-right corner
        damage.End();
        var rects = damage.Begin(100, 70, 1, key)!;
        Assert.Equal([new PixelRect(32, 0, 32, 32), new PixelRect(64, 32, 36, 38)], rects.OrderBy(r => r.Y).ToArray());
        damage.End();

        // Nothing drawn: nothing to copy. A shape whose place is not a number: everything.
        Assert.Empty(damage.Begin(100, 70, 1, key)!);
        damage.Mark(float.NaN, 0, 10, 10);
        damage.End();
        Assert.Equal([new PixelRect(0, 0, 100, 70)], damage.Begin(100, 70, 1, key)!.ToArray());
    }
}
