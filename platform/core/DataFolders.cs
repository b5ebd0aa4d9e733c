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

    /// <summary>Makes sure the folder exists; one that cannot be made is used as it is (the engine's write check reports it).</summary>
    internal static string Prepare(string folder)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The engine's write check that follows reports the folder, once.
        }
        return full;
    }

    /// <summary>Why nothing can be written in the folder (read-only, missing, full), or null when a file can be.</summary>
    internal static string? WriteProblem(string folder)
    {
        // A name of its own, created new: a file or link planted under a fixed name is never written through.
        // It is named as the atomic writes name their temporary files, so one left by a killed start is swept with those.
        var probe = AtomicFile.TempNameFor(Path.Combine(folder, "write-probe"));
        bool made = false;
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                fs.WriteByte(1);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            // A full disk lets the file be made and then refuses its byte: it goes all the same.
            if (made)
            {
                try
                {
                    File.Delete(probe);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
