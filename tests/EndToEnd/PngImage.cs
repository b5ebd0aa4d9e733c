/*
 * Decodes a PNG file into a flat array of RGBA bytes and answers questions about its pixels. Load
 * walks the chunks, joins the compressed data, inflates it, undoes the filter of each row and
 * widens the pixels to four bytes. The indexer and the comparing methods then only read that
 * array, which nothing changes after construction. Colour checks leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tunara.EndToEnd;

/// <summary>The pixels of a PNG screenshot (8-bit RGB or RGBA, not interlaced), to check colours at points.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows run from the top without padding, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// x must stay below Width: only the array's own bounds are checked, so x = Width lands on the
    /// first pixel of the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngImage Load(string file)
    {
        var data = File.ReadAllBytes(file);
        // Chunks begin after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        // A PNG may split one zlib stream over several IDAT chunks, so their bodies are joined
        // before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth, byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException($"{file}: only 8-bit, non-interlaced images are read");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{file}: colour type {body[9]} is not read") };
            }
            else if (type == "IDAT")
                idat.Write(body);
            else if (type == "IEND")
                break;
            // The length counts only the body; length field, type and CRC add 4 bytes each. A
            // 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: 540 RGB pixels take 1620 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // The row above the first counts as zeros. The buffers swap after each row, so prev holds
        // the finished one.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, one whole pixel back, with zero outside
                // the image. Going left to right matters, since line[i - channels] must already be
                // unfiltered.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool IsNear(int x, int y, (byte R, byte G, byte B) color, int tolerance = 24)
    {
        var p = this[x, y];
        return Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance;
    }

    /// <summary>How many pixels differ between two images of one size by more than a small amount.</summary>
    public int CountDifferences(PngImage other, int tolerance = 16) => CountDifferences(other, 0, 0, Width, Height, tolerance);

    /// <summary>The same, within the rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) up to but not including (<paramref name="x1"/>, <paramref name="y1"/>).</summary>
    public int CountDifferences(PngImage other, int x0, int y0, int x1, int y1, int tolerance = 16)
    {
        // Both images need the same width, because one offset serves both arrays. A pixel counts
        // once however many channels differ, and a difference equal to the tolerance does not
        // count.
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int i = (y * Width + x0) * 4, end = (y * Width + x1) * 4; i < end; i += 4)
            {
                if (Math.Abs(_rgba[i] - other._rgba[i]) > tolerance || Math.Abs(_rgba[i + 1] - other._rgba[i + 1]) > tolerance || Math.Abs(_rgba[i + 2] - other._rgba[i + 2]) > tolerance)
                    n++;
            }
        }
        return n;
    }
}
