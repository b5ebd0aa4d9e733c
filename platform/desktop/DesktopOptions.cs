namespace Tunara.Platform.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Tunara";

    /// <summary>Window size in pixels; portrait by default.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Frame cap; 0 follows the display (vsync), a negative value runs uncapped.</summary>
    public int TargetFps { get; set; }

    /// <summary>Whether <see cref="TargetFps"/> came from the command line, so the player's frame-rate setting leaves it alone.</summary>
    public bool FrameRateFixed { get; set; }

    /// <summary>Where the window's top-left corner goes at start (the place it was last closed at), or null to let the system place it.</summary>
    public (int X, int Y)? Position { get; set; }

    /// <summary>Where F12 screenshots go (the data folder).</summary>
    public string ScreenshotFolder { get; set; } = ".";

    /// <summary>Prints <see cref="DesktopHost.FirstFrameMarker"/> on standard output once the first frame is presented.</summary>
    public bool PrintFirstFrameMarker { get; set; }

    /// <summary>
    /// Whether the engine follows the window: its size, its focus and the keyboard, mouse and pads.
    /// Off for a window that only shows what something else drives (a replay): then only the close button counts.
    /// </summary>
    public bool FollowWindow { get; set; } = true;

    /// <summary>Where the window's work ahead of use runs (the font, decoding images); the engine's scheduler, the thread pool by default.</summary>
    public WorkScheduler Work { get; set; } = WorkScheduler.ThreadPool;

    /// <summary>A PNG shown as the window's icon, if it exists.</summary>
    public string? IconFile { get; set; }
}
