using System.Buffers.Binary;

namespace Tunara.Platform;

/// <summary>
/// Sound files that the game hands to a decoder by name (songs, effects): whatever lists or loads one
/// asks here first. A track must be a regular file (a link is followed) of bounded size, looked at
/// without opening it, so a pipe, a device or a folder planted under a track's name is left alone
/// instead of blocking the game or feeding the decoder without end. Lengths are read from the file's
/// header; any fault of a header means the length is unknown.
/// </summary>
public static class TrackFile
{
    /// <summary>The largest track taken: twenty minutes of uncompressed 48 kHz stereo is 230 MB.</summary>
    public const long MaxBytes = 512L << 20;

    /// <summary>The formats the sound library decodes, in the order a track's name is looked up.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".ogg", ".wav", ".mp3", ".qoa", ".flac"];

    /// <summary>Why the file cannot be used as a track (missing, not a regular file, too large); null when it can.</summary>
    public static string? Problem(string file) => SafeFile.RegularProblem(file, MaxBytes);

    /// <summary>
    /// The file of a track named without extension (<paramref name="pathWithoutExtension"/> + each of
    /// <see cref="Extensions"/>): the first name under which anything is there, a usable file or not; null when none is.
    /// </summary>
    public static string? Find(string pathWithoutExtension)
    {
        foreach (var ext in Extensions)
        {
            var file = pathWithoutExtension + ext;
            if (SafeFile.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>Seconds of sound a .qoa or .wav track says it holds; 0 when unknown (another format, any fault, a file that is no track).</summary>
    public static float Length(string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext is not (".qoa" or ".wav"))
            return 0;
        try
        {
            using var fs = SafeFile.OpenRegular(file, MaxBytes);
            return ext == ".qoa" ? QoaLength(fs) : WavLength(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static float QoaLength(Stream fs)
    {
        Span<byte> head = stackalloc byte[16];
        if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..4].SequenceEqual("qoaf"u8))
            return 0;
        uint samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        int rate = (head[9] << 16) | (head[10] << 8) | head[11];
        return rate > 0 ? samples / (float)rate : 0;
    }

    // The chunks a WAV file may hold before its data: a handful in practice, a bound against a file of empty ones.
    private const int MaxChunks = 1024;

    /// <summary>
    /// The data chunk's size (as far as the file goes) over the format chunk's byte rate. Sizes are unsigned
    /// 32-bit counts and every position is worked out in 64 bits, so no size can wrap; a chunk before the data
    /// that claims more than the file holds, a format chunk too short for its fields or a missing one, and a
    /// rate of zero are faults.
    /// </summary>
    private static float WavLength(FileStream fs)
    {
        long end = fs.Length;
        Span<byte> head = stackalloc byte[12];
        if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length
            || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
            return 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        long at = 12;
        long byteRate = 0;
        for (int n = 0; n < MaxChunks && at + 8 <= end; n++)
        {
            fs.Position = at;
            if (fs.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) < chunk.Length)
                return 0;
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = at + 8;
            var id = chunk[..4];
            // A file cut short (or written while its length was unknown) plays as far as it goes.
            if (id.SequenceEqual("data"u8))
                return byteRate is > 0 and <= int.MaxValue ? (float)(Math.Min(size, end - body) / (double)byteRate) : 0;
            if (size > end - body)
                return 0;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < fmt.Length || fs.ReadAtLeast(fmt, fmt.Length, throwOnEndOfStream: false) < fmt.Length)
                    return 0;
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
            }
            at = body + size + (size & 1);
        }
        return 0;
    }
}
