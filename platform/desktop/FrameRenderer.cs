using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>Draws one frame of the engine: the world through its camera, the UI canvases over it, then the debug overlay.</summary>
public sealed class FrameRenderer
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

    /// <summary>The shake and toasts of the phone stand-ins, once attached to an engine.</summary>
    public DeviceEffects? Effects { get; set; }

    /// <summary>Colour the window is cleared with where no camera draws.</summary>
    public RlColor Background { get; set; } = new(16, 14, 28, 255);

    public bool OverlayVisible { get; set; }

    public void Draw(Engine engine)
    {
        float ms = (float)_frameClock.Elapsed.TotalMilliseconds;
        _frameClock.Restart();
        _frameTimes[_frameIndex++ % _frameTimes.Length] = ms;

        Raylib.ClearBackground(WorldRenderer.BackgroundOf(engine.Ui.MainCamera, Background));
        var shake = Effects?.ShakeOffset() ?? Vector2.Zero;
        Raylib.BeginMode2D(new Camera2D(shake, Vector2.Zero, 0, 1));
        DrawScene(engine);
        Raylib.EndMode2D();
        _ads.Draw(engine);
        if (Effects?.Toast is { } toast)
            DrawToast(toast, engine.Screen.Width, engine.Screen.Height);
        if (OverlayVisible)
            DrawOverlay(engine);
    }

    private void DrawScene(Engine engine)
    {
        _world.Draw(engine, OverlayVisible);
        _ui.Draw(engine);
    }

    private void DrawToast(string toast, int sw, int sh)
    {
        float size = 18 * sw / 540f;
        var line = _text.Utf8.Lines(toast)[0];
        float w = _text.Measure(line, size).X + size * 2;
        var box = new Rectangle((sw - w) / 2, sh * 0.82f, w, size * 2.2f);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new RlColor(20, 20, 28, 220));
        _text.Draw(toast, box, size, 0.5f, 0.5f, new RlColor(245, 245, 250, 255));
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
        var box = new Rectangle(8, 8, 420, 52);
        Raylib.DrawRectangleRec(box, new RlColor(0, 0, 0, 170));
        _text.Draw(_overlayText, new Rectangle(16, 14, 404, 40), 16, 0, 0, new RlColor(180, 255, 180, 255));
    }
}
