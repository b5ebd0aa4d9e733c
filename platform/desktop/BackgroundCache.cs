using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Everything that decides the pixels of a full-window background: the loaded GPU copy of its image
/// (a reload or a copy reduced for another size is another object), the tint and source rectangle, its
/// corners in window pixels and the window's size.
/// </summary>
internal readonly record struct BackgroundKey(object? Image, RectF Source, Color Tint,
    Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, int Width, int Height);

/// <summary>Where the cached background lives: a window-sized picture that is filled by drawing into it and copied to the window.</summary>
internal interface IBackgroundSurface
{
    void Make(int width, int height);
    void Free();
    /// <summary>Sends what follows into the picture instead of the window, until <see cref="EndFill"/>.</summary>
    void BeginFill();
    void EndFill();
    /// <summary>Copies the picture onto the window pixel for pixel, replacing what is there.</summary>
    void Blit();
}

/// <summary>
/// The opaque background that covers the window, drawn once into a picture of the window's size and
/// copied from it each frame: pixel for pixel, unfiltered and unblended, a software rasteriser copies
/// it far cheaper than it samples and filters the background image. Made again whenever anything in its
/// <see cref="BackgroundKey"/> changes; let go after a while of frames that do not show it.
/// </summary>
internal sealed class BackgroundCache(IBackgroundSurface surface) : IDisposable
{
    /// <summary>Frames without a cached background after which the picture is let go.</summary>
    public const int IdleFrames = 120;

    private BackgroundKey _filled;
    private bool _valid, _made, _filling;
    private int _width, _height, _idle;

    /// <summary>
    /// Gets the picture ready for <paramref name="key"/>. True when it must be drawn now: the caller
    /// draws the background, then calls <see cref="EndFill"/> (also when the drawing throws).
    /// </summary>
    public bool Prepare(in BackgroundKey key)
    {
        _idle = 0;
        if (_valid && _filled == key)
            return false;
        _valid = false;
        if (!_made || _width != key.Width || _height != key.Height)
        {
            if (_made)
                surface.Free();
            _made = false;
            surface.Make(key.Width, key.Height);
            (_made, _width, _height) = (true, key.Width, key.Height);
        }
        _filled = key;
        // The picture's pixels change under the same texture: frames kept of the old one are out of date.
        Gfx.PicturesChanged = true;
        surface.BeginFill();
        _filling = true;
        return true;
    }

    /// <summary>Ends the drawing <see cref="Prepare"/> asked for; the picture counts as made only if <paramref name="complete"/>.</summary>
    public void EndFill(bool complete)
    {
        if (!_filling)
            return;
        _filling = false;
        surface.EndFill();
        _valid = complete;
    }

    /// <summary>Copies the picture onto the window.</summary>
    public void Blit()
    {
        if (_valid)
            surface.Blit();
    }

    /// <summary>A frame that shows no cached background: after <see cref="IdleFrames"/> of them the picture goes.</summary>
    public void Unused()
    {
        if (_made && ++_idle >= IdleFrames)
            Release();
    }

    private void Release()
    {
        if (_made)
            surface.Free();
        _made = _valid = false;
    }

    public void Dispose() => Release();
}

/// <summary>The cached background as a raylib render texture of the window's size.</summary>
internal sealed class RenderTextureSurface : IBackgroundSurface
{
    private RenderTexture2D _target;
    private DrawList? _outer;
    private RetainedFrame? _collecting;

    /// <summary>The calls that drew the picture, so a replay of a captured frame can make the same picture.</summary>
    public readonly DrawList Recipe = new();

    public void Make(int width, int height)
    {
        _target = LoadColorTarget(width, height);
        Recipe.Width = width;
        Recipe.Height = height;
    }

    public void Free() => Raylib.UnloadRenderTexture(_target);

    /// <summary>
    /// A render texture with a colour picture only, point sampled: raylib's own would add a depth
    /// buffer of the window's size that 2D drawing never reads (2 MB more at 540×960).
    /// </summary>
    public static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            // A driver that wants a depth buffer beside the colour gets raylib's own target.
            Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
        }
        // One texel per window pixel: point sampling copies it exactly.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    public void BeginFill()
    {
        Recipe.Commands.Clear();
        Raylib.BeginTextureMode(_target);
        _outer = Gfx.Recording;
        Gfx.Recording = Recipe;
        // The picture is drawn now, into itself, even in a frame whose calls are collected for later.
        _collecting = Gfx.Collecting;
        Gfx.Collecting = null;
    }

    public void EndFill()
    {
        Gfx.Collecting = _collecting;
        _collecting = null;
        Gfx.Recording = _outer;
        _outer = null;
        Raylib.EndTextureMode();
    }

    public void Blit()
    {
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Gfx.Recording?.AddTarget(_target.Texture.Id, Recipe);
        if (Gfx.PixelExact)
        {
            Gfx.Blit(_target, new PixelRect(0, 0, w, h));
            return;
        }
        // A scaled display: the picture is stretched over the window's pixels, unfiltered and unblended.
        Draw.BeginOpaque();
        // A render texture's rows run bottom up: the negative height turns it the window's way round.
        Gfx.TexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), RlColor.White);
        Draw.EndOpaque();
    }
}
