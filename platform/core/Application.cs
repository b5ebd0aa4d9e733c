namespace Tunara.Platform;

/// <summary>The application of the current engine: data folder, pause and quit, the address opener.</summary>
public static class Application
{
    /// <summary>The persistent data folder; it always exists.</summary>
    public static string DataFolder => Engine.Current.DataFolder;

    /// <summary>Whether the data folder can be written; when not, the engine has logged it once at start.</summary>
    public static bool DataWritable => Engine.Current.DataWritable;

    /// <summary>True while the game runs (there is no editor mode on the desktop).</summary>
    public static bool IsPlaying => true;

    /// <summary>The platform the game runs on: always a desktop here.</summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS : RuntimePlatform.Linux;

    public static bool IsPaused => Engine.Current.IsPaused;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public static event Action<bool>? Paused
    {
        add => Engine.Current.Paused += value;
        remove => Engine.Current.Paused -= value;
    }

    /// <summary>Raised once when the application quits.</summary>
    public static event Action? Quitting
    {
        add => Engine.Current.Quitting += value;
        remove => Engine.Current.Quitting -= value;
    }

    /// <summary>Asks the host to close the application after this frame.</summary>
    public static void Quit() => Engine.Current.QuitRequested = true;

    /// <summary>
    /// Opens an address in the desktop's browser. Where none can be started, a toast shows where the
    /// page is (a local page by its path), so the player can open it by hand.
    /// </summary>
    public static bool OpenUrl(string address)
    {
        if (AddressOpener.Open(address))
            return true;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.IsFile || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            Engine.CurrentOrNull?.DeviceEffects?.ShowToast($"No browser could be opened. The page is at\n{(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri)}");
        return false;
    }
}

public enum RuntimePlatform
{
    Linux,
    MacOS,
    Windows,
}
