using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// A picture of the window's size that the frames are drawn into and that keeps the last frame, so a
/// frame redraws only what changed (see <see cref="RetainedFrame"/>) whatever the driver does with
/// the window's own buffers; each frame it is copied onto the window whole, one pixel for one.
/// </summary>
internal sealed class FrameTarget
{
    private RenderTexture2D _target;
    private bool _made;
    private readonly DrawList _recipe = new();

    /// <summary>Gets a picture of the size ready; true when it was made now (its pixels are not a frame yet).</summary>
    public bool Prepare(int width, int height)
    {
        if (_made && _target.Texture.Width == width && _target.Texture.Height == height)
            return false;
        Release();
        _target = RenderTextureSurface.LoadColorTarget(width, height);
        _made = true;
        (_recipe.Width, _recipe.Height) = (width, height);
        return true;
    }

    public void Begin()
    {
        // A replay of a captured frame makes the same picture (left as the driver makes it: the replay
        // redraws the captured frame's areas in it each time, which costs what the frame did).
        Gfx.Recording?.AddTarget(_target.Texture.Id, _recipe);
        Gfx.BeginTarget(_target);
    }

    public void End() => Gfx.EndTarget();

    public void CopyToWindow()
    {
        Gfx.Recording?.AddTarget(_target.Texture.Id, _recipe);
        Gfx.Blit(_target, new PixelRect(0, 0, _target.Texture.Width, _target.Texture.Height));
    }

    public void Release()
    {
        if (_made)
            Raylib.UnloadRenderTexture(_target);
        _made = false;
    }
}
