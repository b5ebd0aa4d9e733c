namespace Tunara.Platform;

/// <summary>Where the game keeps its data on each desktop platform.</summary>
public static class DataFolders
{
    public const string AppName = "Tunara";

    /// <summary>$XDG_DATA_HOME/Tunara (else ~/.local/share/Tunara) on Linux; the usual folders on macOS and Windows.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, AppName);
    }

    /// <summary>Makes sure the folder exists; an unwritable one is logged once and used as it is.</summary>
    internal static string Prepare(string folder)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot create the data folder {full}: {e.Message}");
        }
        return full;
    }
}
