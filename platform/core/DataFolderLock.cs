namespace Tunara.Platform;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: two copies would each
/// write their saves over the other's and share one log. The lock is the operating system's on an open
/// file, so it goes with the process, however that ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tunara.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> true when another process holds it; null
    /// with <paramref name="inUse"/> false when no lock file can be made (a read-only folder: nothing is written there anyway).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            // A link planted under the name is replaced, never opened: opening could create its target elsewhere.
            if (SafeFile.IsLink(path))
                File.Delete(path);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        // Held elsewhere: a sharing violation on Windows, EWOULDBLOCK from the lock on Linux (11) and macOS (35).
        catch (IOException e) when (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33)
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
