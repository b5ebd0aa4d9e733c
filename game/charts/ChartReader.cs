using System.Runtime.InteropServices;

namespace Tunara.Charts;

/// <summary>Reads chart files (<c>.sm</c>, <c>.ssc</c>, <c>.osu</c>) into <see cref="ChartFile"/>s.</summary>
public static class ChartReader
{
    /// <summary>The largest chart file read; a song's step file with many charts is a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>The most notes one chart may hold; the densest real charts have a few tens of thousands.</summary>
    public const int MaxNotes = 100_000;

    /// <summary>The file extensions read, in lower case.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".sm", ".ssc", ".osu"];

    public static bool IsChartFile(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// Reads a chart file: a regular file (a device, pipe or folder is refused unopened) of at most
    /// <see cref="MaxFileBytes"/>; its audio is looked for in its folder.
    /// </summary>
    /// <exception cref="ChartFormatException">The file cannot be read or used ("FILE:LINE: reason").</exception>
    public static ChartFile Read(string path)
    {
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = ReadRegular(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ChartFormatException(name, 0, e.Message);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Parse(name, bytes, AudioLookup.ForFolder(folder), path);
    }

    /// <summary>
    /// Reads chart text of the kind its <paramref name="fileName"/>'s extension names.
    /// <paramref name="audioExists"/> answers whether a file of that name is beside the chart (when
    /// null, the audio named is taken as it is); <paramref name="folderAudio"/> lists the audio files
    /// there, for a chart that names none that exists.
    /// </summary>
    /// <exception cref="ChartFormatException">The file cannot be used ("FILE:LINE: reason").</exception>
    public static ChartFile Parse(string fileName, ReadOnlySpan<byte> bytes, Func<string, bool>? audioExists = null, IReadOnlyList<string>? folderAudio = null)
    {
        var lookup = new AudioLookup(n => audioExists == null || audioExists(n) ? n : null, folderAudio ?? []);
        return Parse(fileName, bytes, lookup, fileName);
    }

    private static ChartFile Parse(string fileName, ReadOnlySpan<byte> bytes, AudioLookup audio, string path)
    {
        if (bytes.Length > MaxFileBytes)
            throw new ChartFormatException(fileName, 0, $"{bytes.Length} bytes, more than the {MaxFileBytes} a chart file may have");
        var kind = Path.GetExtension(fileName).ToLowerInvariant();
        if (!Extensions.Contains(kind))
            throw new ChartFormatException(fileName, 0, "not a chart file (.sm, .ssc or .osu)");
        var text = new ChartText(fileName, bytes);
        var file = kind == ".osu" ? BeatmapReader.Read(text, audio) : StepFileReader.Read(text, kind == ".ssc", audio);
        return new ChartFile(path, file.Charts, file.Skipped);
    }

    /// <summary>Whether a path names a regular file (a link is followed), looked at without opening it.</summary>
    internal static bool IsRegularFile(string path) => Of(path, out _) == FileKind.Regular;

    private static byte[] ReadRegular(string path)
    {
        if (Of(path, out var size) is var kind && kind != FileKind.Regular)
            throw new IOException(kind == FileKind.Missing ? "no such file" : $"not a regular file but {kind.ToString().ToLowerInvariant()}");
        if (size > MaxFileBytes)
            throw new IOException($"{size} bytes, more than the {MaxFileBytes} a chart file may have");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, size + 1)];
        int total = 0;
        // The file may grow between the look and the read: never take more than the cap.
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(MaxFileBytes + 1, buffer.Length * 2L));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > MaxFileBytes)
            throw new IOException($"more than the {MaxFileBytes} bytes a chart file may have");
        return buffer[..total];
    }

    /// <summary>What a path names, looked at without opening it (opening a pipe could wait forever).</summary>
    private enum FileKind
    {
        Missing,
        Regular,
        Folder,
        Device,
    }

    private static class FileKindNative
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }

    private static FileKind Of(string path, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsWindows())
        {
            // The runtime's own stat (follows links): the mode at byte 4, the size at byte 16.
            var status = new byte[256];
            try
            {
                if (FileKindNative.Stat(path, status) != 0)
                    return FileKind.Missing;
                size = BitConverter.ToInt64(status, 16);
                return (BitConverter.ToInt32(status, 4) & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Folder,
                    _ => FileKind.Device,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the framework can tell.
            }
        }
        var info = new FileInfo(path);
        if (Directory.Exists(path))
            return FileKind.Folder;
        if (!info.Exists)
            return FileKind.Missing;
        size = info.Length;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }
}
