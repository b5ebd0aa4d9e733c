namespace Tunara.Platform.Desktop;

/// <summary>A rectangle of whole window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Which parts of the window the frames drew over the cached background, in tiles, so that a frame
/// whose back buffer still holds an earlier frame (the driver tells its age) restores the background
/// only where something was drawn since, instead of copying the whole window.
///
/// The reasoning: a back buffer of age n holds the frame presented n frames ago, which is the
/// background with that frame's own drawing over it. Every pixel that none of the last n frames drew
/// over is still the background's, so restoring the union of the last n frames' marks gives the bare
/// background again, and the frame drawn over it comes out as it would over a full copy. Whenever that
/// cannot be known (no age, an age older than the history, a frame that did not show the same cached
/// background, another size) the whole window is copied.
/// </summary>
internal sealed class Damage
{
    /// <summary>Tile edge in pixels: small enough that a note's tiles stay near it, large enough that the copies stay few.</summary>
    public const int Tile = 32;

    /// <summary>How many frames back the history reaches; older buffers are copied whole.</summary>
    public const int History = 4;

    private readonly bool[][] _marks = new bool[History][];
    private readonly bool[] _known = new bool[History];
    private readonly BackgroundKey?[] _keys = new BackgroundKey?[History];
    private bool[] _current = [];
    private bool[] _restore = [];
    private int _newest = -1;
    private int _width, _height, _cols, _rows;
    private bool _tracking, _currentKnown, _again;
    private BackgroundKey? _currentKey;
    private readonly List<PixelRect> _rects = [];
    private List<int> _open = [], _nextOpen = [];

    /// <summary>
    /// Starts a frame of a window of the size. <paramref name="age"/> is the back buffer's age from the
    /// driver (0: unknown), <paramref name="background"/> what identifies the cached background this
    /// frame shows (null: none, the frame is drawn whole and later frames cannot lean on it).
    /// Returns the rectangles to copy the background into, or null for the whole window. A frame drawn
    /// <paramref name="again"/> over itself replaces the last frame's marks instead of adding its own.
    /// </summary>
    public IReadOnlyList<PixelRect>? Begin(int width, int height, int age, BackgroundKey? background, bool again = false)
    {
        _again = again;
        if (width != _width || height != _height)
            Resize(width, height);
        _currentKey = background;
        _currentKnown = background is not null;
        Array.Clear(_current);
        _tracking = _currentKnown;
        if (!_currentKnown || age < 1 || age > History || _newest < 0)
            return null;
        Array.Clear(_restore);
        for (int back = 0; back < age; back++)
        {
            int slot = ((_newest - back) % History + History) % History;
            if (!_known[slot] || _keys[slot] != background)
                return null;
            var m = _marks[slot];
            for (int i = 0; i < m.Length; i++)
                _restore[i] |= m[i];
        }
        var rects = Rectangles(_restore);
        PartialFrames++;
        foreach (var r in rects)
            RestoredPixels += (long)r.Width * r.Height;
        return rects;
    }

    /// <summary>Frames that copied only part of the background, and the pixels they copied (for the frame statistics).</summary>
    public long PartialFrames { get; private set; }

    public long RestoredPixels { get; private set; }

    public int Width => _width;

    public int Height => _height;

    /// <summary>Marks the pixels from (x0, y0) to (x1, y1) as drawn over the background this frame.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!_tracking)
            return;
        // One pixel more on each side: edges and antialiased rims reach past a shape's own box.
        if (!(x0 <= x1) || !(y0 <= y1))
        {
            // NaN or a reversed box: nothing can be known of where it went.
            if (float.IsNaN(x0) || float.IsNaN(x1) || float.IsNaN(y0) || float.IsNaN(y1))
                Array.Fill(_current, true);
            return;
        }
        int c0 = Clamp(MathF.Floor((x0 - 1) / Tile), _cols), c1 = Clamp(MathF.Floor((x1 + 1) / Tile), _cols);
        int r0 = Clamp(MathF.Floor((y0 - 1) / Tile), _rows), r1 = Clamp(MathF.Floor((y1 + 1) / Tile), _rows);
        if (x1 + 1 < 0 || y1 + 1 < 0 || x0 - 1 > _width || y0 - 1 > _height)
            return;
        for (int r = r0; r <= r1; r++)
            Array.Fill(_current, true, r * _cols + c0, c1 - c0 + 1);
    }

    /// <summary>Marks the whole window (a draw whose extent is not known).</summary>
    public void MarkAll()
    {
        if (_tracking)
            Array.Fill(_current, true);
    }

    /// <summary>Ends the frame: its marks join the history.</summary>
    public void End()
    {
        _tracking = false;
        // A frame drawn again over itself is still the one frame the buffer will hold.
        if (!_again || _newest < 0)
            _newest = (_newest + 1) % History;
        _marks[_newest] ??= new bool[_current.Length];
        if (_marks[_newest].Length != _current.Length)
            _marks[_newest] = new bool[_current.Length];
        Array.Copy(_current, _marks[_newest], _current.Length);
        _known[_newest] = _currentKnown;
        _keys[_newest] = _currentKey;
    }

    private static int Clamp(float tile, int count) => (int)Math.Clamp(tile, 0, count - 1);

    private void Resize(int width, int height)
    {
        (_width, _height) = (width, height);
        _cols = Math.Max(1, (width + Tile - 1) / Tile);
        _rows = Math.Max(1, (height + Tile - 1) / Tile);
        _current = new bool[_cols * _rows];
        _restore = new bool[_cols * _rows];
        for (int i = 0; i < History; i++)
        {
            _marks[i] = new bool[_cols * _rows];
            _known[i] = false;
        }
    }

    /// <summary>The marked tiles as few rectangles: runs along each row, a run joined with the same run of the row above.</summary>
    private List<PixelRect> Rectangles(bool[] tiles)
    {
        _rects.Clear();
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
                var run = Clip(c * Tile, r * Tile, (end - c + 1) * Tile, Tile);
                int at = -1;
                foreach (int i in _open)
                {
                    var above = _rects[i];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        at = i;
                        break;
                    }
                }
                if (at >= 0)
                    _rects[at] = _rects[at] with { Height = _rects[at].Height + run.Height };
                else
                {
                    at = _rects.Count;
                    _rects.Add(run);
                }
                _nextOpen.Add(at);
                c = end;
            }
            (_open, _nextOpen) = (_nextOpen, _open);
        }
        return _rects;
    }

    private PixelRect Clip(int x, int y, int w, int h) =>
        new(x, y, Math.Min(w, _width - x), Math.Min(h, _height - y));
}
