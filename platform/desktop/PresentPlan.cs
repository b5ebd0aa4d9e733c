namespace Tunara.Platform.Desktop;

/// <summary>
/// Which rectangles of a window's back buffer go on screen this frame, where the back buffer keeps its
/// pixels and is copied to the screen in parts (<see cref="SubBufferPresenter"/>).
///
/// The back buffer always holds the whole frame; the screen holds whatever was copied onto it last. So
/// the areas a frame redrew are enough, as long as nothing else touched the screen. What can (the
/// window resized, taken fullscreen or back, hidden, or covered by another window while it lost the
/// focus: the system may throw away or paint over the window's pixels, and a software driver may keep a
/// back buffer of the old size until a swap) is swapped once (<see cref="WindowChanged"/>,
/// <see cref="Swapped"/>), and the frame after it redrawn and presented whole. An uncovering the window is not told of (no focus
/// change) is healed by a whole present every <see cref="HealSeconds"/> of the loop's clock: by time,
/// not by frames, so an uncapped loop drawing a thousand frames a second does not copy the whole window
/// thirty times as often as a capped one.
/// </summary>
internal sealed class PresentPlan
{
    /// <summary>A whole present at least this often: pixels the system painted over without a word are back within this many seconds.</summary>
    public const double HealSeconds = 0.5;

    /// <summary>What the window looked like to the loop this frame.</summary>
    public readonly record struct Window(int Width, int Height, bool Fullscreen, bool Focused, bool Minimized);

    private readonly List<PixelRect> _rects = [];
    private Window _last;
    private bool _known;
    private double _lastWhole;

    /// <summary>
    /// Whether the window's state before the frame is drawn differs from the last present's or swap's (or
    /// none is known): the frame is then to be redrawn whole and swapped.
    /// </summary>
    public bool WindowChanged(Window now) => !_known || now != _last;

    /// <summary>
    /// The rectangles to copy for a frame that redrew <paramref name="redrawn"/> (window pixels, never
    /// overlapping) in a window in state <paramref name="now"/>: those areas, or the whole window when
    /// the frame was redrawn whole, the window changed, nothing was presented yet or the heal is due
    /// (<paramref name="time"/> is the loop's clock in seconds). None when nothing changed and no whole
    /// present is due.
    /// </summary>
    public IReadOnlyList<PixelRect> Plan(IReadOnlyList<PixelRect> redrawn, bool redrawnWhole, Window now, double time)
    {
        _rects.Clear();
        bool whole = redrawnWhole || _wholeNext || WindowChanged(now) || !(time - _lastWhole < HealSeconds);
        _wholeNext = false;
        _last = now;
        _known = true;
        if (now.Width <= 0 || now.Height <= 0)
            return _rects;
        if (whole)
        {
            _lastWhole = time;
            _rects.Add(new PixelRect(0, 0, now.Width, now.Height));
            return _rects;
        }
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < redrawn.Count; i++)
        {
            var r = Clip(redrawn[i], now.Width, now.Height);
            if (r.Width > 0 && r.Height > 0)
                _rects.Add(r);
        }
        return _rects;
    }

    /// <summary>
    /// The frame was swapped instead, in a window in state <paramref name="now"/>: the back buffer is
    /// then the driver's to fill, so the next frame is redrawn whole, and is presented whole.
    /// </summary>
    public void Swapped(Window now)
    {
        _last = now;
        _known = true;
        _wholeNext = true;
    }

    private bool _wholeNext;

    private static PixelRect Clip(PixelRect r, int width, int height)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = Math.Min(width, r.X + r.Width), y1 = Math.Min(height, r.Y + r.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
