namespace Tunara.Platform;

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new content whole.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over the target.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temp = TempNameFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private const string TempSuffix = ".tmp";

    /// <summary>
    /// A new name beside <paramref name="path"/> for a file made before it is renamed into place
    /// (".NAME.PID.XXXXXXXX.tmp"); one left by a killed writer is removed by <see cref="SweepLeftovers"/>.
    /// </summary>
    internal static string TempNameFor(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        return Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
    }

    /// <summary>
    /// Removes the temporary files that writes killed half-way left in a folder (".NAME.PID.XXXXXXXX.tmp"),
    /// except those of a process that is still running; answers how many went. Nothing else is touched.
    /// </summary>
    public static int SweepLeftovers(string folder)
    {
        int swept = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, ".*" + TempSuffix).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in candidates)
        {
            if (WriterOf(Path.GetFileName(file)) is not { } pid || IsRunning(pid))
                continue;
            try
            {
                File.Delete(file);
                swept++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
        return swept;
    }

    /// <summary>The process id in a temporary file's name, or null when the name is not one this class makes.</summary>
    private static int? WriterOf(string name)
    {
        var parts = name[..^TempSuffix.Length].Split('.');
        // "", NAME (may hold dots), PID, 8 hex digits
        if (parts.Length < 4 || parts[0].Length != 0 || parts[^1].Length != 8 || !parts[^1].All(char.IsAsciiHexDigitLower))
            return null;
        return int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>Whether the process of this id is running (this one always is).</summary>
    public static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless; the next write uses a new name.
        }
    }
}
