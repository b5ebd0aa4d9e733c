using System.Diagnostics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>Draws one frame of the engine: the world through its camera, the UI canvases over it, then the debug overlay.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly TextureStore _textures;
    private readonly TextDrawer _text;
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private readonly float[] _frameTimes = new float[120];
    private int _frameIndex;
    private string _overlayText = "";
    private long _overlayFrame;

    private readonly AdOverlay _ads;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    public FrameRenderer(TextureStore textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
        _ads = new AdOverlay(text);
        _world = new WorldRenderer(textures);
        _ui = new UiRenderer(textures, text);
    }

    private string? _toastSource;
    private int _toastWidth;
    private string _toastWrapped = "";

    /// <summary>The toasts of the phone stand-ins, once attached to an engine.</summary>
    public DeviceEffects? Effects { get; set; }

    /// <summary>Colour the window is cleared with where no camera draws.</summary>
    public RlColor Background { get; set; } = new(16, 14, 28, 255);

    public bool OverlayVisible { get; set; }

    public void Draw(Engine engine) => Draw(engine, again: false);

    /// <summary>
    /// Draws the frame; <paramref name="again"/> draws the same frame a second time, whole, over the
    /// first (a check that the frame target's partial redraw left nothing stale).
    /// </summary>
    internal void Draw(Engine engine, bool again)
    {
        float ms = (float)_frameClock.Elapsed.TotalMilliseconds;
        _frameClock.Restart();
        _frameTimes[_frameIndex++ % _frameTimes.Length] = ms;

        var drawn = engine.RenderList.Collect();
        // A full-window opaque background hides the clear entirely; on a software rasteriser the clear
        // is a whole extra pass over the window.
        // The picture itself never moves: a hit's kick is the arrow row's own draw offset.
        bool covers = _world.CoversWindow(engine, drawn);
        int w = engine.Screen.Width, h = engine.Screen.Height;
        // A window whose pixels are not its size in screen units (a scaled display), or one the engine
        // has not caught up with yet, is drawn straight to the window, whole.
        bool exact = Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h;
        Gfx.PixelExact = exact;
        bool retained = exact && PartialRedraw && (Capped || WindowKeepsFrame) && w > 0 && h > 0;
        if (!again)
            DrewIntoWindow = retained && WindowKeepsFrame;
        if (retained)
        {
            _frame.Begin(w, h);
            Gfx.Collecting = _frame;
        }
        if (!retained || WindowKeepsFrame)
            _target.Release();
        try
        {
            if (!covers)
                Gfx.ClearBackground(WorldRenderer.BackgroundOf(engine.Ui.MainCamera, Background));
            _world.Draw(engine, drawn, OverlayVisible);
            _ui.Draw(engine);
            _ads.Draw(engine);
            if (Effects?.Toast is { } toast)
                DrawToast(toast, engine.Screen.Width, engine.Screen.Height);
            if (OverlayVisible)
                DrawOverlay(engine);
        }
        catch
        {
            _frame.Forget();
            throw;
        }
        finally
        {
            Gfx.Collecting = null;
        }
        if (retained && WindowKeepsFrame)
        {
            if (!again)
                BeforeRedraw?.Invoke();
            RedrawIntoWindow(again);
        }
        else if (retained)
            Present(again);
    }

    /// <summary>
    /// Set by the host where the window's back buffer keeps its pixels from frame to frame (it is put on
    /// screen in parts and never swapped): the frame then redraws what changed straight into it, with no
    /// frame target, capped or not.
    /// </summary>
    public bool WindowKeepsFrame { get; set; }

    /// <summary>Called once the frame's calls are collected, before any is made into the window's back buffer.</summary>
    internal Action? BeforeRedraw { get; set; }

    /// <summary>Whether this frame was redrawn in part straight into the window's back buffer (see <see cref="WindowKeepsFrame"/>); the host then presents <see cref="Redrawn"/>.</summary>
    internal bool DrewIntoWindow { get; private set; }

    /// <summary>The areas this frame redrew into the window's back buffer, and whether they are the whole window.</summary>
    internal IReadOnlyList<PixelRect> Redrawn => _redrawn;

    internal bool RedrewWhole { get; private set; }

    private readonly List<PixelRect> _redrawn = [];

    /// <summary>The window's back buffer is not known to hold the last frame (it was swapped, or the window changed): the next frame is redrawn whole.</summary>
    internal void ForgetWindowFrame()
    {
        if (WindowKeepsFrame)
            _frame.Forget();
    }

    /// <summary>
    /// Redraws, straight into the window's back buffer, what changed since the frame it holds (all of it
    /// when it is new, when a picture changed, or when a draw list is written down, so that its replay is
    /// a whole frame). <paramref name="again"/> is the redraw check's second, whole pass over the same
    /// frame: it must change no pixel, so what is presented stays the first pass's areas, and the check
    /// of the screen then sees whether those were enough.
    /// </summary>
    private void RedrawIntoWindow(bool again)
    {
        var areas = _frame.Changed(again || Gfx.Recording is not null || Gfx.TakePicturesChanged(), JoinBelow(_frame.Width, _frame.Height));
        var all = new PixelRect(0, 0, _frame.Width, _frame.Height);
        bool complete = areas.Count == 1 && areas[0] == all;
        if (!again)
        {
            _redrawn.Clear();
            RedrewWhole = complete;
            Count(areas, complete);
        }
        if (areas.Count == 0)
            return;
        bool done = false;
        try
        {
            // In part, the background goes in as quads; a whole redraw (the background may just have been
            // drawn again: sampled at once it showed the last picture on Mesa's software driver, where the
            // copy waits for it) and the redraw check's pass copy it, as the swapped window does.
            _frame.DrawLeadingCopies(areas, again || complete ? Make : MakeCopyAsQuad);
            for (int i = 0; i < areas.Count; i++)
            {
                Gfx.Scissor(areas[i]);
                _frame.Draw(areas[i], Make);
                if (!again)
                    _redrawn.Add(areas[i]);
            }
            Gfx.Scissor(null);
            done = true;
        }
        finally
        {
            if (!done)
                _frame.Forget();
        }
    }

    /// <summary>
    /// Areas straight into the window are joined while that adds less than a fifth of the window: on
    /// Mesa's software driver each area cost about as much as that many pixels (measured uncapped on the
    /// chart: a fifth redrew about two thirds of the window in two to four areas, the quickest frame,
    /// against a third in up to 16 areas, a frame about 40 % longer, and one box, a little slower).
    /// </summary>
    private static long JoinBelow(int width, int height) => (long)width * height / 5;

    private void Count(IReadOnlyList<PixelRect> areas, bool complete)
    {
        if (complete)
            return;
        _partialFrames++;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < areas.Count; i++)
            _redrawnPixels += (long)areas[i].Width * areas[i].Height;
    }

    private readonly RetainedFrame _frame = new();
    private static readonly RetainedFrame.Maker Make = Gfx.Run;
    private static readonly RetainedFrame.Maker MakeCopyAsQuad = Gfx.CopyAsQuad;
    private readonly FrameTarget _target = new();
    private long _partialFrames, _redrawnPixels;

    /// <summary>
    /// Redraws into the frame target what changed since the frame it holds (all of it when it is new,
    /// when a picture changed or when asked to draw <paramref name="whole"/>), then copies it onto the window.
    /// </summary>
    private void Present(bool whole)
    {
        bool made = _target.Prepare(_frame.Width, _frame.Height);
        var areas = _frame.Changed(whole || made || Gfx.TakePicturesChanged());
        var all = new PixelRect(0, 0, _frame.Width, _frame.Height);
        Count(areas, areas.Count == 1 && areas[0] == all);
        if (areas.Count > 0)
        {
            bool done = false;
            try
            {
                _target.Begin();
                _frame.DrawLeadingCopies(areas, Make);
                for (int i = 0; i < areas.Count; i++)
                {
                    Gfx.Scissor(areas[i]);
                    _frame.Draw(areas[i], Make);
                }
                Gfx.Scissor(null);
                _target.End();
                done = true;
            }
            finally
            {
                if (!done)
                    _frame.Forget();
            }
        }
        _target.CopyToWindow();
    }

    /// <summary>How many frames redrew only part of the window, and the share of the window they redrew on average.</summary>
    public (long Frames, double Share) PartialRedraws =>
        (_partialFrames, _partialFrames == 0 || _frame.Width == 0 ? 0
            : _redrawnPixels / (double)_partialFrames / ((double)_frame.Width * _frame.Height));

    /// <summary>Whether frames are drawn through the frame target, redrawing only what changed (else each is drawn whole, straight to the window).</summary>
    public bool PartialRedraw { get; set; } = Environment.GetEnvironmentVariable("TUNARA_FULL_REDRAW") is not "1";

    /// <summary>
    /// Whether the loop holds to a frame cap. Where the window is swapped, only then is the frame target used (a
    /// window that keeps its frame, <see cref="WindowKeepsFrame"/>, redraws in part either way): it spares the driver's
    /// threads a good part of each frame's fill, but the copy onto the window must wait for the target's
    /// drawing to end, which on a software rasteriser made an uncapped frame about a third longer;
    /// uncapped, the quickest frame is the whole one, straight to the window.
    /// </summary>
    public bool Capped { get; set; } = true;

    /// <summary>Frees the GPU pictures the renderer keeps (the cached background).</summary>
    public void Dispose()
    {
        _target.Release();
        _world.Dispose();
    }

    private void DrawToast(string toast, int sw, int sh)
    {
        float size = 18 * sw / 540f;
        if (!ReferenceEquals(toast, _toastSource) || sw != _toastWidth)
        {
            _toastSource = toast;
            _toastWidth = sw;
            _toastWrapped = WrapToast(toast, size, sw * 0.9f - size * 2);
        }
        var lines = _text.Utf8.Lines(_toastWrapped);
        float w = lines.Max(l => _text.Measure(l, size).X) + size * 2;
        float h = size * (1.15f * (lines.Length - 1) + 2.2f);
        var box = new Rectangle((sw - w) / 2, Math.Min(sh * 0.82f, sh - h - size), w, h);
        Gfx.RectangleRounded(box, Math.Min(0.5f, size * 1.1f / h), 8, new RlColor(20, 20, 28, 220));
        _text.Draw(_toastWrapped, box, size, 0.5f, 0.5f, new RlColor(245, 245, 250, 255));
    }

    /// <summary>Breaks each line that is wider than <paramref name="width"/> after a slash or a space (a path, a sentence).</summary>
    private string WrapToast(string toast, float size, float width)
    {
        var o = new System.Text.StringBuilder();
        foreach (var line in toast.Split('\n'))
        {
            if (o.Length > 0)
                o.Append('\n');
            int start = 0;
            while (start < line.Length)
            {
                int end = line.Length, lastBreak = -1;
                for (int i = start; i < line.Length; i++)
                {
                    if (line[i] is '/' or '\\' or ' ')
                        lastBreak = i + 1;
                    if (lastBreak > start && _text.Measure(_text.Utf8.Lines(line[start..(i + 1)])[0], size).X > width)
                    {
                        end = lastBreak;
                        break;
                    }
                }
                o.Append(line, start, end - start);
                if (end < line.Length)
                    o.Append('\n');
                start = end;
            }
        }
        return o.ToString();
    }

    private void DrawOverlay(Engine engine)
    {
        // The overlay's text changes a few times a second, not every frame, so it converts rarely.
        if (_overlayFrame == 0 || engine.Clock.Frame - _overlayFrame >= 15)
        {
            _overlayFrame = engine.Clock.Frame;
            int n = Math.Min(_frameIndex, _frameTimes.Length);
            float sum = 0, worst = 0;
            for (int i = 0; i < n; i++)
            {
                sum += _frameTimes[i];
                worst = Math.Max(worst, _frameTimes[i]);
            }
            float avg = n > 0 ? sum / n : 0;
            _overlayText = $"frame {avg:0.00} ms (worst {worst:0.0})  {(avg > 0 ? 1000f / avg : 0):0} fps\nobjects {engine.LiveObjectCount}  routines {engine.LiveRoutineCount}  textures {_textures.Count}";
        }
        // In the bottom-left corner: the top of the window holds the game's bars and buttons.
        float top = Math.Max(8, engine.Screen.Height - 60);
        var box = new Rectangle(8, top, 420, 52);
        Gfx.Rectangle(box, new RlColor(0, 0, 0, 170));
        _text.Draw(_overlayText, new Rectangle(16, top + 6, 404, 40), 16, 0, 0, new RlColor(180, 255, 180, 255));
    }
}
