namespace Tunara.Platform;

/// <summary>The current engine's screen (window) size in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;

    /// <summary>Whether a vibration may kick the widgets that follow it (<see cref="Haptics"/>).</summary>
    public static bool Shake
    {
        get => Engine.Current.Screen.Shake;
        set => Engine.Current.Screen.Shake = value;
    }

    /// <summary>Whether the window fills the screen; setting it switches at once.</summary>
    public static bool Fullscreen
    {
        get => Engine.Current.Screen.Fullscreen;
        set => Engine.Current.Screen.SetFullscreen(value);
    }

    /// <summary>The frame rate asked for (0: the display's refresh, negative: uncapped) and vsync, see <see cref="ScreenState.SetFrameRate"/>.</summary>
    public static int FrameRate => Engine.Current.Screen.FrameRate;

    public static bool VSync => Engine.Current.Screen.VSync;

    public static void SetFrameRate(int rate, bool vsync) => Engine.Current.Screen.SetFrameRate(rate, vsync);

    /// <summary>Raised when the window's size changes.</summary>
    public static event Action? Resized
    {
        add => Engine.Current.Screen.Resized += value;
        remove => Engine.Current.Screen.Resized -= value;
    }
}
