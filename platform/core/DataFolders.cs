namespace Tunara.Platform;

/// <summary>Where the game keeps its data on each desktop platform.</summary>
public static class DataFolders
{
    public const string AppName = "Tunara";

    /// <summary>
    /// $XDG_DATA_HOME/Tunara (else $HOME/.local/share/Tunara) on Linux, $HOME/Library/Application Support/Tunara
    /// on macOS, %APPDATA%\Tunara on Windows. Never a folder found from the working folder: a missing or
    /// relative HOME (or APPDATA) leaves no data folder.
    /// </summary>
    /// <exception cref="NoDataFolderException">The environment names no absolute folder to start from; the message says which variable.</exception>
    public static string Default()
    {
        var platform = OperatingSystem.IsWindows() ? RuntimePlatform.Windows : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS : RuntimePlatform.Linux;
        return Resolve(platform, name => name == "APPDATA" && platform == RuntimePlatform.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify)
            : Environment.GetEnvironmentVariable(name), out var problem)
            ?? throw new NoDataFolderException($"there is no data folder: {problem}; set it to an absolute path, or give a folder with --data-dir");
    }

    /// <summary>The default data folder from the environment's variables, or null with why there is none.</summary>
    public static string? Resolve(RuntimePlatform platform, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (platform == RuntimePlatform.Windows)
            return Absolute(environment, "APPDATA", out problem) is { } appData ? Path.Combine(appData, AppName) : null;
        // A relative XDG_DATA_HOME is to be ignored, as if unset.
        if (platform == RuntimePlatform.Linux && environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        if (Absolute(environment, "HOME", out problem) is not { } home)
            return null;
        return platform == RuntimePlatform.MacOS
            ? Path.Combine(home, "Library", "Application Support", AppName)
            : Path.Combine(home, ".local", "share", AppName);
    }

    private static string? Absolute(Func<string, string?> environment, string variable, out string? problem)
    {
        var value = environment(variable);
        problem = string.IsNullOrEmpty(value) ? $"{variable} is not set"
            : !(variable == "APPDATA" ? Path.IsPathFullyQualified(value) : Path.IsPathRooted(value)) ? $"{variable} is '{value}', not an absolute path"
            : null;
        return problem is null ? value : null;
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

/// <summary>The environment names no folder for the game's data (HOME missing or relative).</summary>
public sealed class NoDataFolderException(string message) : Exception(message);
