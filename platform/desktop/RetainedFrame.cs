using System.Numerics;
using System.Runtime.InteropServices;

namespace Tunara.Platform.Desktop;

/// <summary>A rectangle of whole window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// One frame's drawing calls, collected before any is made, with what decides which pixels of the
/// frame changed since the last, so that a frame drawn into a picture of its own that keeps the last
/// frame (the frame target) redraws only there.
///
/// The reasoning: the window is cut into tiles of <see cref="Tile"/> pixels, and every call is kept
/// with the box of the pixels it can reach. A tile's pixels are made by the calls whose boxes meet it,
/// in their order, each with the state it ran in (the blend switch, the 2D offset); so a tile that the
/// same calls with the same arguments meet in the same order as in the last frame comes out as it did,
/// and the frame target still holds it. Each tile keeps a hash of that list; the tiles whose hash moved
/// are redrawn, through a scissor, by every call that meets them. Whatever the hashes cannot see (a
/// picture loaded or let go, the font's atlas grown, the cached background drawn again, another size)
/// makes the caller ask for the whole frame.
/// </summary>
internal sealed class RetainedFrame
{
    /// <summary>Tile edge in pixels: small enough that a moving note's tiles stay near it, large enough that the areas stay few.</summary>
    public const int Tile = 32;

    /// <summary>At most this many scissored areas a frame (each walks the frame's calls); more are joined.</summary>
    public const int MaxAreas = 16;

    private struct Unit
    {
        public int First, Count;
        public Vector2 Min, Max;
        public bool Always;
    }

    private readonly List<DrawCommand> _commands = [];
    private readonly List<Unit> _units = [];
    private ulong[] _hash = [], _previous = [];
    private int _width, _height, _cols, _rows;
    private bool _previousKnown;
    private bool[] _dirty = [];
    private readonly List<PixelRect> _areas = [];
    private List<int> _open = [], _nextOpen = [];
    private int _groupStart = -1;
    private Vector2 _groupMin, _groupMax;

    /// <summary>How many times two areas were joined into one (for the tests and statistics).</summary>
    public long Joins { get; private set; }

    public int Width => _width;

    public int Height => _height;

    /// <summary>The calls collected this frame, in order.</summary>
    public int Count => _commands.Count;

    /// <summary>Starts collecting a frame of a window of the size; another size than the last frame's changes every tile.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            _cols = Math.Max(1, (width + Tile - 1) / Tile);
            _rows = Math.Max(1, (height + Tile - 1) / Tile);
            _hash = new ulong[_cols * _rows];
            _previous = new ulong[_cols * _rows];
            _dirty = new bool[_cols * _rows];
            _previousKnown = false;
        }
        _commands.Clear();
        _units.Clear();
        Array.Clear(_hash);
        _groupStart = -1;
        _leading = 0;
    }

    /// <summary>The last frame's pixels are not known to be in the target any more (a draw that failed half way, a new target).</summary>
    public void Forget() => _previousKnown = false;

    /// <summary>
    /// Keeps a call that may draw anywhere from <paramref name="min"/> to <paramref name="max"/> (window
    /// pixels), made with the 2D offset and blend switch given.
    /// </summary>
    public void Add(in DrawCommand c, Vector2 min, Vector2 max, Vector2 offset, bool blend)
    {
        _commands.Add(c);
        AddUnit(_commands.Count - 1, 1, min, max, Hash(Seed(offset, blend), c));
    }

    /// <summary>Keeps a call that only changes state; it is made in every area, before the calls after it.</summary>
    public void AddState(in DrawCommand c)
    {
        _commands.Add(c);
        _units.Add(new Unit { First = _commands.Count - 1, Count = 1, Always = true });
    }

    /// <summary>Opens a textured batch; its vertices follow, and <see cref="EndGroup"/> closes it as one unit.</summary>
    public void BeginGroup(in DrawCommand c)
    {
        _groupStart = _commands.Count;
        _groupMin = new Vector2(float.PositiveInfinity);
        _groupMax = new Vector2(float.NegativeInfinity);
        _commands.Add(c);
    }

    /// <summary>A vertex of the open batch at window pixel <paramref name="at"/>.</summary>
    public void AddVertex(in DrawCommand c, Vector2 at)
    {
        _commands.Add(c);
        _groupMin = Vector2.Min(_groupMin, at);
        _groupMax = Vector2.Max(_groupMax, at);
        if (float.IsNaN(at.X) || float.IsNaN(at.Y))
            (_groupMin, _groupMax) = (new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
    }

    public void EndGroup(in DrawCommand c, Vector2 offset, bool blend)
    {
        _commands.Add(c);
        if (_groupStart < 0)
            return;
        int first = _groupStart, count = _commands.Count - first;
        _groupStart = -1;
        ulong h = Seed(offset, blend);
        var span = CollectionsMarshal.AsSpan(_commands).Slice(first, count);
        foreach (ref readonly var cmd in span)
            h = Hash(h, cmd);
        if (!(_groupMin.X <= _groupMax.X))
        {
            // No vertex: nothing to draw, but the batch's calls stay where they were.
            _units.Add(new Unit { First = first, Count = count, Min = _groupMin, Max = _groupMax });
            return;
        }
        AddUnit(first, count, _groupMin, _groupMax, h);
    }

    private void AddUnit(int first, int count, Vector2 min, Vector2 max, ulong hash)
    {
        if (float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(max.X) || float.IsNaN(max.Y))
            (min, max) = (new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
        // One pixel more on each side: edges and antialiased rims reach past a shape's own box.
        min -= Vector2.One;
        max += Vector2.One;
        _units.Add(new Unit { First = first, Count = count, Min = min, Max = max });
        if (max.X < 0 || max.Y < 0 || min.X > _width || min.Y > _height || !(min.X <= max.X) || !(min.Y <= max.Y))
            return;
        int c0 = TileOf(min.X, _cols), c1 = TileOf(max.X, _cols), r0 = TileOf(min.Y, _rows), r1 = TileOf(max.Y, _rows);
        for (int r = r0; r <= r1; r++)
        {
            for (int col = c0; col <= c1; col++)
            {
                ref ulong t = ref _hash[r * _cols + col];
                t = (BitOperations.RotateLeft(t, 23) ^ hash) * 0x9E3779B97F4A7C15UL;
            }
        }
    }

    private static int TileOf(float px, int count) => (int)Math.Clamp(MathF.Floor(px / Tile), 0, count - 1);

    /// <summary>
    /// Ends collecting: answers the areas to redraw, rectangles of the tiles that changed since the last
    /// frame (none: nothing did), joined into at most <see cref="MaxAreas"/> that never overlap, or the
    /// whole window when <paramref name="whole"/> or the last frame is not known. Two areas are also
    /// joined while their joint box adds fewer than <paramref name="joinBelow"/> pixels: each area walks
    /// the frame's calls again, and on a software rasteriser that costs as much as a good many pixels.
    /// This frame becomes the one the next is compared with.
    /// </summary>
    public IReadOnlyList<PixelRect> Changed(bool whole, long joinBelow = 0)
    {
        _areas.Clear();
        bool all = whole || !_previousKnown;
        (_hash, _previous) = (_previous, _hash);
        _previousKnown = true;
        if (all)
        {
            _areas.Add(new PixelRect(0, 0, _width, _height));
            return _areas;
        }
        bool any = false;
        for (int i = 0; i < _dirty.Length; i++)
            any |= _dirty[i] = _hash[i] != _previous[i];
        if (!any)
            return _areas;
        Rectangles(_dirty);
        while (_areas.Count > MaxAreas || (joinBelow > 0 && _areas.Count > 1))
        {
            long added = Cheapest(out int i, out int j);
            if (_areas.Count <= MaxAreas && added >= joinBelow)
                break;
            Join(i, j);
        }
        return _areas;
    }

    /// <summary>Passes one call on to be made (<see cref="Gfx.Run"/> in the window).</summary>
    public delegate void Maker(in DrawCommand c);

    /// <summary>
    /// Makes the copies the frame starts with (the cached background) in every area at once, before any
    /// drawing; <see cref="Draw"/> then leaves them out. A driver that copies by memory must first finish
    /// whatever was drawn into the target, so a copy between draws makes it wait for the rasteriser: that
    /// wait, once per area, cost more than all the pixels the areas saved. The areas never overlap, so
    /// each pixel is still copied once, under what is drawn over it.
    /// </summary>
    public void DrawLeadingCopies(IReadOnlyList<PixelRect> areas, Maker make)
    {
        var commands = CollectionsMarshal.AsSpan(_commands);
        var units = CollectionsMarshal.AsSpan(_units);
        _leading = 0;
        while (_leading < units.Length && units[_leading] is { Always: false, Count: 1 } u && commands[u.First].Kind == DrawKind.Blit)
        {
            // By index: a foreach over the read-only list would box its enumerator every frame.
            for (int a = 0; a < areas.Count; a++)
                Copy(commands[u.First], areas[a], make);
            _leading++;
        }
    }

    private int _leading;

    /// <summary>Makes, inside <paramref name="area"/>, every collected call after the leading copies that can reach it, and every state change, in order.</summary>
    public void Draw(PixelRect area, Maker make)
    {
        var commands = CollectionsMarshal.AsSpan(_commands);
        var units = CollectionsMarshal.AsSpan(_units);
        for (int k = _leading; k < units.Length; k++)
        {
            ref readonly var u = ref units[k];
            if (!u.Always && !(u.Max.X > area.X && u.Max.Y > area.Y && u.Min.X < area.X + area.Width && u.Min.Y < area.Y + area.Height))
                continue;
            for (int i = u.First; i < u.First + u.Count; i++)
            {
                ref readonly var c = ref commands[i];
                if (c.Kind == DrawKind.Blit)
                    Copy(c, area, make);
                else
                    make(c);
            }
        }
    }

    /// <summary>A copy is no draw, so no scissor limits it: only its part inside the area is made.</summary>
    private static void Copy(in DrawCommand c, PixelRect area, Maker make)
    {
        int x0 = Math.Max((int)c.R1.X, area.X), y0 = Math.Max((int)c.R1.Y, area.Y);
        int x1 = Math.Min((int)(c.R1.X + c.R1.Width), area.X + area.Width), y1 = Math.Min((int)(c.R1.Y + c.R1.Height), area.Y + area.Height);
        if (x1 > x0 && y1 > y0)
            make(c with { R1 = new Raylib_cs.Rectangle(x0, y0, x1 - x0, y1 - y0) });
    }

    private static ulong Seed(Vector2 offset, bool blend) =>
        Mix(Mix(0xCBF29CE484222325UL, BitConverter.SingleToUInt32Bits(offset.X) | (ulong)BitConverter.SingleToUInt32Bits(offset.Y) << 32), blend ? 1UL : 2UL);

    private static ulong Mix(ulong h, ulong v) => (BitOperations.RotateLeft(h ^ v, 31) ^ (v >> 7)) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;

    private static ulong Bits(float a, float b) => BitConverter.SingleToUInt32Bits(a) | (ulong)BitConverter.SingleToUInt32Bits(b) << 32;

    /// <summary>Everything of a call that decides its pixels: its kind, texture, every argument and the text's bytes.</summary>
    internal static ulong Hash(ulong h, in DrawCommand c)
    {
        h = Mix(h, (ulong)c.Kind | (ulong)c.Texture << 8 | (ulong)(uint)c.I1 << 40);
        h = Mix(h, Bits(c.R1.X, c.R1.Y));
        h = Mix(h, Bits(c.R1.Width, c.R1.Height));
        h = Mix(h, Bits(c.R2.X, c.R2.Y));
        h = Mix(h, Bits(c.R2.Width, c.R2.Height));
        h = Mix(h, Bits(c.A.X, c.A.Y));
        h = Mix(h, Bits(c.B.X, c.B.Y));
        h = Mix(h, Bits(c.C.X, c.C.Y));
        h = Mix(h, Bits(c.F1, c.F2));
        h = Mix(h, Bits(c.Size.X, c.Size.Y));
        h = Mix(h, (ulong)c.Color.R | (ulong)c.Color.G << 8 | (ulong)c.Color.B << 16 | (ulong)c.Color.A << 24 | (ulong)(uint)(c.I1 >> 24) << 32);
        if (c.Bytes is { } bytes)
        {
            h = Mix(h, (ulong)bytes.Length);
            var words = MemoryMarshal.Cast<byte, ulong>(bytes.AsSpan());
            foreach (ulong w in words)
                h = Mix(h, w);
            for (int i = words.Length * 8; i < bytes.Length; i++)
                h = Mix(h, bytes[i]);
        }
        return h;
    }

    /// <summary>The marked tiles as rectangles: runs along each row, a run joined with the same run of the row above.</summary>
    private void Rectangles(bool[] tiles)
    {
        _open.Clear();
        for (int r = 0; r < _rows; r++)
        {
            _nextOpen.Clear();
            for (int c = 0; c < _cols; c++)
            {
                if (!tiles[r * _cols + c])
                    continue;
                int end = c;
                while (end + 1 < _cols && tiles[r * _cols + end + 1])
                    end++;
                int x = c * Tile, y = r * Tile;
                var run = new PixelRect(x, y, Math.Min((end + 1) * Tile, _width) - x, Math.Min(y + Tile, _height) - y);
                int at = -1;
                foreach (int i in _open)
                {
                    var above = _areas[i];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        at = i;
                        break;
                    }
                }
                if (at >= 0)
                    _areas[at] = _areas[at] with { Height = _areas[at].Height + run.Height };
                else
                {
                    at = _areas.Count;
                    _areas.Add(run);
                }
                _nextOpen.Add(at);
                c = end;
            }
            (_open, _nextOpen) = (_nextOpen, _open);
        }
    }

    /// <summary>The two areas whose joint box adds the fewest pixels, and how many it adds.</summary>
    private long Cheapest(out int bi, out int bj)
    {
        long best = long.MaxValue;
        (bi, bj) = (0, 1);
        for (int i = 0; i < _areas.Count; i++)
        {
            for (int j = i + 1; j < _areas.Count; j++)
            {
                long added = Area(Union(_areas[i], _areas[j])) - Area(_areas[i]) - Area(_areas[j]);
                if (added < best)
                    (best, bi, bj) = (added, i, j);
            }
        }
        return best;
    }

    /// <summary>Replaces two areas by their joint box, and takes in any other area the box reaches.</summary>
    private void Join(int bi, int bj)
    {
        Joins++;
        var joined = Union(_areas[bi], _areas[bj]);
        _areas.RemoveAt(bj);
        _areas.RemoveAt(bi);
        for (int k = 0; k < _areas.Count; k++)
        {
            if (Overlap(joined, _areas[k]))
            {
                joined = Union(joined, _areas[k]);
                _areas.RemoveAt(k);
                k = -1;
            }
        }
        _areas.Add(joined);
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }
}
