using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Draws the world through the main camera: sprite and mesh renderers and particle effects by
/// sorting order, then (with the overlay on) the debug lines.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly TextureStore _textures;
    private readonly BackgroundCache _background = new(new RenderTextureSurface());
    private RectF _view;
    private float _sw, _sh;

    // The full-window background this frame shows from the cache: its place in the drawn list (-1: none), quad and key.
    private int _cachedAt = -1;
    private RenderQuad _cachedQuad;
    private BackgroundKey _cachedKey;

    public WorldRenderer(TextureStore textures) => _textures = textures;

    /// <summary>The key of the cached background the next <see cref="Draw"/> shows (after <see cref="CoversWindow"/> said yes).</summary>
    public BackgroundKey CachedKey => _cachedKey;

    public void Dispose() => _background.Dispose();

    /// <summary>Colour of the main camera's background, or the fallback when there is no camera.</summary>
    public static RlColor BackgroundOf(Camera? camera, RlColor fallback) => camera is null ? fallback : Desktop.Draw.ToRaylib(camera.backgroundColor);

    private Vector2 ToScreen(Vector2 world) =>
        new((world.X - _view.x) / _view.width * _sw, (_view.YMax - world.Y) / _view.height * _sh);

    private void TakeView(Engine engine)
    {
        _sw = engine.Screen.Width;
        _sh = engine.Screen.Height;
        _view = Camera.ViewRectOf(engine.Ui.MainCamera, engine.Screen);
    }

    /// <summary>
    /// Whether the first thing the world draws (of <paramref name="drawn"/>, the render list's drawn
    /// components) is an opaque axis-aligned quad over the whole window: then nothing of the window's
    /// clear colour would be seen, and that quad is what the next <see cref="Draw"/> shows from the
    /// background cache.
    /// </summary>
    public bool CoversWindow(Engine engine, ReadOnlySpan<Component> drawn)
    {
        TakeView(engine);
        _cachedAt = -1;
        for (int i = 0; i < drawn.Length; i++)
        {
            if (drawn[i] is not Renderer r)
                return false;
            if (!r.TryGetQuad(out var q) || q.Tint.a <= 0)
                continue;
            bool opaque = true;
            if (q.Texture is not null && _textures.Get(q.Texture, out opaque) is null)
                return false;
            Vector2 p0 = ToScreen(q.P0), p1 = ToScreen(q.P1), p2 = ToScreen(q.P2), p3 = ToScreen(q.P3);
            bool covers = opaque && Desktop.Draw.ToRaylib(q.Tint).A == 255 && Covers(p0, p1, p2, p3, _sw, _sh);
            if (covers)
            {
                _cachedAt = i;
                _cachedQuad = q;
                _cachedKey = new BackgroundKey(q.Texture?.BackendHandle, q.Source, q.Tint, p0, p1, p2, p3, (int)_sw, (int)_sh);
            }
            return covers;
        }
        return false;
    }

    /// <summary>Whether a quad with these window corners (in order round it) is axis-aligned and covers every pixel of a window of the size.</summary>
    internal static bool Covers(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float width, float height)
    {
        const float e = 1e-3f;
        static bool Same(float a, float b) => MathF.Abs(a - b) <= e;
        bool aligned = (Same(p0.X, p3.X) && Same(p1.X, p2.X) && Same(p0.Y, p1.Y) && Same(p2.Y, p3.Y))
            || (Same(p0.X, p1.X) && Same(p2.X, p3.X) && Same(p0.Y, p3.Y) && Same(p1.Y, p2.Y));
        if (!aligned)
            return false;
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return min.X <= 0 && min.Y <= 0 && max.X >= width && max.Y >= height;
    }

    /// <summary>Draws <paramref name="drawn"/> (the render list's drawn components, back to front), then with <paramref name="debugLines"/> the debug lines.</summary>
    public void Draw(Engine engine, ReadOnlySpan<Component> drawn, bool debugLines)
    {
        TakeView(engine);
        if (_cachedAt < 0)
            _background.Unused();
        for (int i = 0; i < drawn.Length; i++)
        {
            var c = drawn[i];
            if (i == _cachedAt)
                DrawCachedBackground();
            else if (c is Renderer r)
            {
                if (r.TryGetQuad(out var quad))
                    DrawQuad(quad);
            }
            else if (c is ParticleEffect p)
                DrawParticles(p);
        }
        _cachedAt = -1;
        if (debugLines)
        {
            foreach (var line in engine.DebugLines.Current)
            {
                Gfx.Line(ToScreen(new Vector2(line.From.X, line.From.Y)), ToScreen(new Vector2(line.To.X, line.To.Y)), 2f,
                    Desktop.Draw.ToRaylib(line.Color));
            }
        }
    }

    private void DrawCachedBackground()
    {
        if (_background.Prepare(_cachedKey))
        {
            bool complete = false;
            try
            {
                DrawQuad(_cachedQuad);
                complete = true;
            }
            finally
            {
                _background.EndFill(complete);
            }
        }
        _background.Blit();
    }

    private void DrawQuad(in RenderQuad q)
    {
        var tint = Desktop.Draw.ToRaylib(q.Tint);
        if (tint.A == 0)
            return;
        bool opaque = false;
        RlTexture? gpu = q.Texture is null ? null : _textures.Get(q.Texture, out opaque);
        if (q.Texture is not null && gpu is null)
            return;
        opaque &= tint.A == 255;
        Vector2 uv0 = default, uv1 = default, uv2 = default, uv3 = default;
        if (gpu is { } t)
        {
            // Source is in pixels from the texture's top-left; P0 is the source's bottom-left corner.
            var s = q.Source;
            uv0 = Desktop.Draw.Uv(t, s.x, s.y + s.height);
            uv1 = Desktop.Draw.Uv(t, s.x + s.width, s.y + s.height);
            uv2 = Desktop.Draw.Uv(t, s.x + s.width, s.y);
            uv3 = Desktop.Draw.Uv(t, s.x, s.y);
        }
        Vector2 p0 = ToScreen(q.P0), p1 = ToScreen(q.P1), p3 = ToScreen(q.P3);
        if (q.Texture is not null)
            _textures.Drawn(q.Texture, MathF.Max(Vector2.Distance(p0, p1) / MathF.Abs(q.Source.width), Vector2.Distance(p0, p3) / MathF.Abs(q.Source.height)));
        if (opaque)
            Desktop.Draw.BeginOpaque();
        Desktop.Draw.Quad(gpu, p0, p1, ToScreen(q.P2), p3, uv0, uv1, uv2, uv3, tint);
        if (opaque)
            Desktop.Draw.EndOpaque();
    }

    private void DrawParticles(ParticleEffect effect)
    {
        var sprite = effect.sprite;
        RlTexture? gpu = sprite is null ? null : _textures.Get(sprite.Texture);
        float pxPerUnit = _sh / _view.height;
        foreach (ref readonly var p in effect.Particles)
        {
            var c = Desktop.Draw.ToRaylib(p.color);
            if (c.A == 0)
                continue;
            var at = ToScreen(p.position);
            float half = p.size * pxPerUnit / 2;
            if (gpu is { } t && sprite is not null)
            {
                var r = sprite.Rect;
                _textures.Drawn(sprite.Texture, half * 2 / MathF.Min(r.width, r.height));
                Gfx.TexturePro(t, new Rectangle(r.x, r.y, r.width, r.height), new Rectangle(at.X - half, at.Y - half, half * 2, half * 2), c);
            }
            else
                Gfx.Circle(at, half, c);
        }
    }
}
