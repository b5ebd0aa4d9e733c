namespace Tunara.Charts;

/// <summary>
/// Finds a chart's audio among the files of its folder: the file its tag names (its case need not
/// match), else the folder's only audio file. A name that leaves the folder is never taken.
/// </summary>
internal sealed class AudioLookup
{
    /// <summary>The sound formats the game decodes.</summary>
    public static readonly string[] Extensions = [".ogg", ".wav", ".mp3", ".qoa", ".flac"];

    private readonly Func<string, string?> find;
    private readonly IReadOnlyList<string> folderAudio;

    public AudioLookup(Func<string, string?> find, IReadOnlyList<string> folderAudio)
    {
        this.find = find;
        this.folderAudio = folderAudio;
    }

    /// <summary>The folder's audio files, read from the folder itself (regular files, or links to them).</summary>
    public static AudioLookup ForFolder(string folder)
    {
        var files = new List<string>();
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles())
            {
                // A link counts when it leads to a regular file, as the sound library will read it.
                if (Extensions.Contains(Path.GetExtension(entry.Name).ToLowerInvariant()) && ChartReader.IsRegularFile(entry.FullName))
                    files.Add(entry.Name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder has no audio to offer.
        }
        files.Sort(StringComparer.Ordinal);
        return new AudioLookup(name =>
            files.FirstOrDefault(f => f == name) ?? files.FirstOrDefault(f => f.Equals(name, StringComparison.OrdinalIgnoreCase)), files);
    }

    public string Resolve(string named)
    {
        named = named.Trim();
        if (named.Length > 0 && IsPlainName(named) && find(named) is { } found)
            return found;
        return folderAudio.Count == 1 ? folderAudio[0] : "";
    }

    /// <summary>A file name of the folder itself: no folder part, no way up, no control characters.</summary>
    public static bool IsPlainName(string name) =>
        name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.Any(char.IsControl);
}
