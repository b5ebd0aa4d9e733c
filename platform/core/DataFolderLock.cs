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
    /// Takes the folder's lock. Null with <paramref name="inUse"/> true when another process holds it. Null with
    /// <paramref name="refusal"/> saying why when the lock cannot be had in a folder that takes files (a folder
    /// or something else planted under the lock's name): the game must not start then, or a second copy could
    /// run beside it. Null with neither when the folder takes no file at all (read-only, or impossible to make):
    /// nothing is written there, so nothing needs the lock.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string? refusal)
    {
        inUse = false;
        refusal = null;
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
            // Only a folder that takes no file goes without the lock; it is asked, not guessed from the error.
            if (DataFolders.WriteProblem(folder) is null)
                refusal = $"{path} cannot be taken as the data folder's lock ({e.Message})";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
