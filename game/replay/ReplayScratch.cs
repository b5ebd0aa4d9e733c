using System.Globalization;
using Tunara.Platform;

/// <summary>
/// The scratch data folders replays play in, in the system's temporary folder:
/// <c>tunara-replay-PID-ID</c>. The folder of a replay that was killed stays behind; the next start of
/// the game removes those whose process is no longer running.
/// </summary>
public static class ReplayScratch
{
    public const string Prefix = "tunara-replay-";

    public static string Create(string tempFolder) =>
        Path.Combine(tempFolder, Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes the scratch folders of replays no longer running; answers how many went.</summary>
    public static int Sweep(string tempFolder)
    {
        int swept = 0;
        DirectoryInfo[] candidates;
        try
        {
            candidates = new DirectoryInfo(tempFolder).GetDirectories(Prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
        foreach (var dir in candidates)
        {
            // A link is someone else's: never followed, never removed.
            if (dir.Attributes.HasFlag(FileAttributes.ReparsePoint) || WriterOf(dir.Name) is not { } pid || AtomicFile.IsRunning(pid))
                continue;
            try
            {
                dir.Delete(recursive: true);
                swept++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's, or in use: left alone.
            }
        }
        return swept;
    }

    /// <summary>The process id in a scratch folder's name; null for a name this class does not make.</summary>
    public static int? WriterOf(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var parts = name[Prefix.Length..].Split('-');
        return parts.Length == 2 && parts[1].Length == 32 && parts[1].All(char.IsAsciiHexDigitLower)
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }
}
