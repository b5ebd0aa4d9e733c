namespace Tunara.Platform;

/// <summary>
/// The one way files of the resource folder are read (scene files and the scene list, templates,
/// configuration assets, animation graphs, sprites and their side files, materials, meshes): only a
/// regular file (a link is followed) of bounded size is opened, and every failure, whatever its cause,
/// is a <see cref="SceneFileException"/> that names the file, so it ends as any unusable scene file does.
/// </summary>
public static class ResourceFile
{
    /// <summary>The most a text resource may hold; the game's largest scene file is under 200 kB.</summary>
    public const long MaxTextBytes = 16 << 20;

    /// <summary>The most an image file may hold (its pixels are capped by <see cref="Texture.MaxSide"/> as well).</summary>
    public const long MaxImageBytes = 64 << 20;

    /// <summary>Whether anything is there under the name (a usable file or not: reading it tells which).</summary>
    public static bool Exists(string path) => SafeFile.Exists(path);

    /// <summary>Why the file cannot be read as a resource of at most <paramref name="maxBytes"/> bytes, or null when it can.</summary>
    public static string? Problem(string path, long maxBytes = MaxTextBytes) =>
        SafeFile.Problem(path, maxBytes, out _) is { } why ? $"{path}: the file {why}" : null;

    /// <summary>The bytes of a resource file.</summary>
    /// <exception cref="SceneFileException">The file is missing, no regular file, too large or unreadable; the message starts with its path.</exception>
    public static byte[] Read(string path, long maxBytes = MaxTextBytes) => Guarded(path, maxBytes, SafeFile.ReadRegular);

    /// <summary>Opens a resource file to read its head (an image's size) under the same rules as <see cref="Read"/>.</summary>
    public static FileStream Open(string path, long maxBytes) => Guarded(path, maxBytes, SafeFile.OpenRegular);

    private static T Guarded<T>(string path, long maxBytes, Func<string, long, T> read)
    {
        if (Problem(path, maxBytes) is { } problem)
            throw new SceneFileException(problem);
        try
        {
            return read(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException($"{path}: the file cannot be read ({e.Message})", e);
        }
    }
}
