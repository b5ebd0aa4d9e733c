using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>
/// Reads and moves of files that the player's folder or a stranger may have planted: only regular files
/// are read, and only up to a size; a file kept aside never replaces an older one kept aside.
/// </summary>
public static class SafeFile
{
    /// <summary>The most a saved document or the preferences may hold; a real one is under a kilobyte.</summary>
    public const long StoreCap = 1 << 20;

    /// <summary>What an unreadable or repaired file is renamed to (then ".2", ".3" … when that name is taken).</summary>
    public const string AsideSuffix = ".corrupt";

    /// <summary>
    /// The bytes of a regular file (a link is followed to its target, which must be one too) of at most
    /// <paramref name="maxBytes"/> bytes. A device, a pipe, a folder or a larger file is refused with an
    /// <see cref="IOException"/> whose message says why; nothing is opened that could block or never end.
    /// </summary>
    /// <exception cref="FileNotFoundException">No file is there.</exception>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        using var fs = OpenRegular(path, maxBytes, out var size);
        // The size can change between the look and the read: never take more than the cap.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(size, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new IOException($"{path} holds more than the {maxBytes} bytes a file of its kind may have");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > maxBytes)
            throw new IOException($"{path} holds more than the {maxBytes} bytes a file of its kind may have");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>
    /// Why <paramref name="path"/> is not a regular file (a link is followed) of at most <paramref name="maxBytes"/>
    /// bytes, looked at without opening it; null when it is one. A missing file is a problem too.
    /// </summary>
    public static string? RegularProblem(string path, long maxBytes) => Check(path, maxBytes, out _) switch
    {
        null => null,
        var e => e.Message,
    };

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> bytes for reading, after looking at what the name
    /// holds: a device, a pipe or a folder is never opened (an open could block or a read never end).
    /// </summary>
    /// <exception cref="FileNotFoundException">No file is there.</exception>
    /// <exception cref="IOException">The entry is no regular file, or a larger one; the message says which.</exception>
    public static FileStream OpenRegular(string path, long maxBytes) => OpenRegular(path, maxBytes, out _);

    private static FileStream OpenRegular(string path, long maxBytes, out long size)
    {
        if (Check(path, maxBytes, out size) is { } problem)
            throw problem;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
    }

    private static IOException? Check(string path, long maxBytes, out long size) => Problem(path, maxBytes, out size) switch
    {
        null => null,
        Missing => new FileNotFoundException($"no file at {path}", path),
        var why => new IOException($"{path} {why}"),
    };

    private const string Missing = "is missing";

    /// <summary>What keeps the entry from being a regular file of at most <paramref name="maxBytes"/> bytes, said of it ("is not a regular file but a folder"), or null.</summary>
    internal static string? Problem(string path, long maxBytes, out long size)
    {
        var kind = KindOf(path, out size);
        if (kind == FileKind.Missing)
            return Missing;
        if (kind != FileKind.Regular)
            return $"is not a regular file but {Describe(kind)}";
        if (size > maxBytes)
            return $"holds {size} bytes, more than the {maxBytes} a file of its kind may have";
        return null;
    }

    /// <summary>The text of a regular UTF-8 file of bounded size (see <see cref="ReadRegular"/>).</summary>
    public static string ReadRegularText(string path, long maxBytes) =>
        System.Text.Encoding.UTF8.GetString(StripBom(ReadRegular(path, maxBytes)));

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>
    /// Renames a file to <paramref name="path"/> + <see cref="AsideSuffix"/>, or + ".corrupt.2", ".corrupt.3" …
    /// when that name is taken, so that no copy kept aside is ever overwritten; answers the new path.
    /// </summary>
    public static string SetAside(string path)
    {
        for (int n = 1; ; n++)
        {
            var target = AsideName(path, n);
            if (Exists(target))
                continue;
            try
            {
                System.IO.File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Exists(target))
            {
                // Taken between the look and the move: try the next number.
            }
        }
    }

    /// <summary>The copies of a file kept aside by <see cref="SetAside"/>, oldest first.</summary>
    public static IReadOnlyList<string> AsideCopies(string path)
    {
        var list = new List<string>();
        for (int n = 1; ; n++)
        {
            var target = AsideName(path, n);
            if (!Exists(target))
                return list;
            list.Add(target);
        }
    }

    private static string AsideName(string path, int n) => path + AsideSuffix + (n == 1 ? "" : "." + n);

    /// <summary>The first folder of a relative name below <paramref name="folder"/> that is a link (and could lead out), or null.</summary>
    public static string? LinkOnTheWay(string folder, string relative)
    {
        var at = folder;
        var parts = relative.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            at = Path.Combine(at, parts[i]);
            if (IsLink(at))
                return at;
        }
        return null;
    }

    /// <summary>Whether a directory entry is there at all, a dangling link included.</summary>
    public static bool Exists(string path) => KindOf(path, out _, followLinks: false) != FileKind.Missing;

    /// <summary>Whether the entry itself is a symbolic link.</summary>
    public static bool IsLink(string path) => KindOf(path, out _, followLinks: false) == FileKind.Link;

    internal enum FileKind
    {
        Missing,
        Regular,
        Directory,
        Link,
        Other,
    }

    /// <summary>What kind of entry a path names, and its size, without opening it.</summary>
    internal static FileKind KindOf(string path, out long size, bool followLinks = true)
    {
        size = 0;
        if (!OperatingSystem.IsWindows() && NativeStat.TryStat(path, followLinks, out var mode, out size) is { } found)
        {
            if (!found)
                return FileKind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                _ => FileKind.Other,
            };
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
            return FileKind.Link;
        if (Directory.Exists(path))
            return FileKind.Directory;
        if (!info.Exists)
            return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        _ => "a device, pipe or socket",
    };

    /// <summary>The runtime's own portable stat (its status record starts with flags, mode, uid, gid, size).</summary>
    private static class NativeStat
    {
        private static bool _unavailable;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
        private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        /// <summary>True or false for found or not, null when the call is unavailable here.</summary>
        public static bool? TryStat(string path, bool follow, out int mode, out long size)
        {
            mode = 0;
            size = 0;
            if (_unavailable)
                return null;
            var status = new byte[256];
            try
            {
                if ((follow ? Stat(path, status) : LStat(path, status)) != 0)
                    return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return null;
            }
            mode = BitConverter.ToInt32(status, 4);
            size = BitConverter.ToInt64(status, 16);
            return true;
        }
    }
}
