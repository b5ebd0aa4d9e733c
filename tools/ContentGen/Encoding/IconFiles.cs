using System.Buffers.Binary;

namespace Tunara.ContentGen.Encoding;

/// <summary>
/// The container files the desktops want an application icon in: Windows' .ico and macOS' .icns,
/// both holding PNG images of several sizes.
/// </summary>
public static class IconFiles
{
    /// <summary>An .ico of PNG entries (read by Windows Vista and later); sizes up to 256.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        using var o = new MemoryStream();
        Span<byte> b = stackalloc byte[entry];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], checked((ushort)images.Count));
        o.Write(b[..header]);
        int offset = header + entry * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256)
                throw new ArgumentOutOfRangeException(nameof(images), $"an .ico entry of {size} pixels");
            b.Clear();
            b[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            b[1] = b[0];
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            o.Write(b);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            o.Write(png);
        return o.ToArray();
    }

    /// <summary>The .icns element types of PNG images, by pixel size.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
        [1024] = "ic10",
    };

    /// <summary>An .icns of PNG elements; every size must be one of <see cref="IcnsTypes"/>.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var o = new MemoryStream();
        Span<byte> b = stackalloc byte[8];
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        "icns"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32BigEndian(b[4..], total);
        o.Write(b);
        foreach (var (size, png) in images)
        {
            if (!IcnsTypes.TryGetValue(size, out var type))
                throw new ArgumentOutOfRangeException(nameof(images), $"no .icns element holds {size} pixels");
            System.Text.Encoding.ASCII.GetBytes(type, b);
            BinaryPrimitives.WriteInt32BigEndian(b[4..], 8 + png.Length);
            o.Write(b);
            o.Write(png);
        }
        return o.ToArray();
    }
}
