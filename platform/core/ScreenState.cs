namespace Tunara.Platform;

/// <summary>The window's size in pixels, as the engine sees it.</summary>
public sealed class ScreenState
{
    public ScreenState(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
