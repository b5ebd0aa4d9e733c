using System.Buffers.Binary;

namespace Tunara.Platform;

/// <summary>An image file of the resource folder. The engine knows its size; the desktop backend holds its pixels.</summary>
public sealed class Texture : IAsset
{
    public Texture(string file, int width, int height, string? assetPath = null)
    {
        File = file;
        Width = width;
        Height = height;
        AssetPath = assetPath;
    }

    /// <summary>Absolute path of the image file.</summary>
    public string File { get; }

    public int Width { get; }
    public int Height { get; }
    public string? AssetPath { get; }

    /// <summary>The backend's handle of the loaded pixels, if any.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => AssetPath ?? File;

    /// <summary>The largest side an image may have (64 MB of pixels at most; the game's largest is 1920).</summary>
    public const int MaxSide = 4096;

    /// <summary>Reads the size from a PNG's header; null when the file is missing.</summary>
    internal static Texture? Load(string folder, string path)
    {
        var file = Path.Combine(folder, path + ".png");
        if (!ResourceFile.Exists(file))
            return null;
        Span<byte> head = stackalloc byte[24];
        using (var fs = ResourceFile.Open(file, ResourceFile.MaxImageBytes))
        {
            if (fs.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24)
                throw new SceneFileException($"{file}: byte 0: not a PNG image (too short)");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new SceneFileException($"{file}: byte 0: not a PNG image");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0)
            throw new SceneFileException($"{file}: byte 16: implausible image size {w}×{h}");
        // Decoded, an image costs four bytes a pixel on the GPU and as much again while loading.
        if (w > MaxSide || h > MaxSide)
            throw new SceneFileException($"{file}: byte 16: the image is {w}×{h} pixels; images of more than {MaxSide} pixels a side are refused");
        return new Texture(file, w, h, path);
    }
}
