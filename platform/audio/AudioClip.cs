using System.Buffers.Binary;

namespace Tunara.Platform;

/// <summary>A sound file of the resource folder (.ogg, .wav, .mp3, .qoa or .flac), loaded by path without extension.</summary>
public sealed class AudioClip : IAsset
{
    internal static readonly string[] Extensions = [".ogg", ".wav", ".mp3", ".qoa", ".flac"];

    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    public const float StreamAbove = 8f;

    public AudioClip(string file, string? assetPath, float length)
    {
        File = file;
        AssetPath = assetPath;
        Length = length;
        Name = assetPath is null ? System.IO.Path.GetFileNameWithoutExtension(file) : System.IO.Path.GetFileName(assetPath);
    }

    /// <summary>Absolute path of the sound file.</summary>
    public string File { get; }

    public string? AssetPath { get; }
    public string Name { get; }

    /// <summary>Seconds, read from the file's header where the format allows; 0 when unknown.</summary>
    public float Length { get; }

    /// <summary>Long clips stream; short ones are decoded whole and may overlap.</summary>
    public bool Streams => Length <= 0 || Length > StreamAbove;

    /// <summary>The backend's handle of the decoded or opened sound, if any.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;

    /// <summary>Whether a file name ends in one of the sound formats the backend decodes.</summary>
    public static bool IsSoundFile(string name) =>
        Array.IndexOf(Extensions, System.IO.Path.GetExtension(name).ToLowerInvariant()) >= 0;

    /// <summary>A clip of a sound file outside the resource folder (a song of the player's data folder); null for a format no backend plays or a file that is not there.</summary>
    public static AudioClip? FromFile(string file)
    {
        if (!IsSoundFile(file) || !System.IO.File.Exists(file))
            return null;
        return new AudioClip(file, null, ReadLength(file, System.IO.Path.GetExtension(file).ToLowerInvariant()));
    }

    internal static AudioClip? Load(string folder, string path)
    {
        foreach (var ext in Extensions)
        {
            var file = System.IO.Path.Combine(folder, path + ext);
            if (System.IO.File.Exists(file))
                return new AudioClip(file, path, ReadLength(file, ext));
        }
        return null;
    }

    private static float ReadLength(string file, string ext)
    {
        try
        {
            using var fs = System.IO.File.OpenRead(file);
            Span<byte> head = stackalloc byte[64];
            int n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            head = head[..n];
            if (ext == ".qoa" && n >= 16 && head[..4].SequenceEqual("qoaf"u8))
            {
                uint samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
                int rate = (head[9] << 16) | (head[10] << 8) | head[11];
                return rate > 0 ? samples / (float)rate : 0;
            }
            if (ext == ".wav" && n >= 44 && head[..4].SequenceEqual("RIFF"u8))
                return WavLength(fs);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static float WavLength(FileStream fs)
    {
        fs.Position = 12;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        int byteRate = 0;
        while (fs.Read(chunk) == 8)
        {
            var id = chunk[..4];
            int size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (size < 0)
                return 0;
            if (id.SequenceEqual("fmt "u8))
            {
                if (fs.Read(fmt) < 16)
                    return 0;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                fs.Position += size - 16;
            }
            else if (id.SequenceEqual("data"u8))
                return byteRate > 0 ? size / (float)byteRate : 0;
            else
                fs.Position += size + (size & 1);
        }
        return 0;
    }
}
