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

    /// <summary>Whether the window fills the screen, as the window last reported (headless: as last asked).</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>What the window does when the game asks for fullscreen on or off; set by the desktop host.</summary>
    public Action<bool>? FullscreenHandler { get; set; }

    /// <summary>Asks for fullscreen on or off; the window takes it at once.</summary>
    public void SetFullscreen(bool on)
    {
        if (FullscreenHandler is { } handler)
            handler(on);
        Fullscreen = on;
    }

    /// <summary>The window's own account of its state (a key or the system may change it).</summary>
    public void ReportFullscreen(bool on) => Fullscreen = on;

    /// <summary>The frame rate the player asks for: 0 the display's refresh, negative uncapped, positive that many frames a second.</summary>
    public int FrameRate { get; private set; }

    /// <summary>Whether each frame waits for the display's refresh (vsync).</summary>
    public bool VSync { get; private set; } = true;

    /// <summary>What the window does with a new frame rate and vsync; set by the desktop host.</summary>
    public Action<int, bool>? FrameRateHandler { get; set; }

    /// <summary>Asks for a frame rate and vsync on or off; the window takes them from its next frame.</summary>
    public void SetFrameRate(int rate, bool vsync)
    {
        FrameRate = rate;
        VSync = vsync;
        FrameRateHandler?.Invoke(rate, vsync);
    }

    /// <summary>Whether a vibration may kick the widgets that follow it (a player's setting); on by default.</summary>
    public bool Shake { get; set; } = true;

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
