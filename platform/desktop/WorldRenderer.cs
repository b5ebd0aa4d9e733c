using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Draws the world through the main camera: sprite and mesh renderers and particle effects by
/// sorting order, then (with the overlay on) the debug lines.
/// </summary>
internal sealed class WorldRenderer
{
    private readonly TextureStore _textures;
    private RectF _view;
    private float _sw, _sh;

    public WorldRenderer(TextureStore textures) => _textures = textures;

    /// <summary>Colour of the main camera's background, or the fallback when there is no camera.</summary>
    public static RlColor BackgroundOf(Camera? camera, RlColor fallback) => camera is null ? fallback : Desktop.Draw.ToRaylib(camera.backgroundColor);

    private Vector2 ToScreen(Vector2 world) =>
        new((world.X - _view.x) / _view.width * _sw, (_view.YMax - world.Y) / _view.height * _sh);

    public void Draw(Engine engine, bool debugLines)
    {
        _sw = engine.Screen.Width;
        _sh = engine.Screen.Height;
        _view = Camera.ViewRectOf(engine.Ui.MainCamera, engine.Screen);
        foreach (var c in engine.RenderList.Collect())
        {
            if (c is Renderer r)
            {
                if (r.TryGetQuad(out var quad))
                    DrawQuad(quad);
            }
            else if (c is ParticleEffect p)
                DrawParticles(p);
        }
        if (debugLines)
        {
            foreach (var line in engine.DebugLines.Current)
            {
                Gfx.Line(ToScreen(new Vector2(line.From.X, line.From.Y)), ToScreen(new Vector2(line.To.X, line.To.Y)), 2f,
                    Desktop.Draw.ToRaylib(line.Color));
            }
        }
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
        if (opaque)
            Desktop.Draw.BeginOpaque();
        Desktop.Draw.Quad(gpu, ToScreen(q.P0), ToScreen(q.P1), ToScreen(q.P2), ToScreen(q.P3), uv0, uv1, uv2, uv3, tint);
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
                Gfx.TexturePro(t, new Rectangle(r.x, r.y, r.width, r.height), new Rectangle(at.X - half, at.Y - half, half * 2, half * 2), c);
            }
            else
                Gfx.Circle(at, half, c);
        }
    }
}
