/*
 * Turns a raw pixel buffer into a complete PNG held in memory. Encode checks the buffer size, then
 * writes the signature and the IHDR, IDAT and IEND chunks in the order the format requires.
 * Compress picks a filter for each row and deflates the filtered rows into the one IDAT payload,
 * and WriteChunk frames each payload with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tunara.ContentGen.Encoding;

/// <summary>Writes 8-bit RGBA PNG files (colour type 6, no interlace).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes straight (not premultiplied) RGBA pixels, rows top to bottom.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"pixel buffer of {rgba.Length} bytes does not fit {width}x{height} RGBA");

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", Compress(width, height, rgba));
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        // Each row gains one leading byte for its filter type, so a 2x3 image needs (8 + 1) * 3 =
        // 27 bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            // The usual heuristic: the filter whose output has the smallest sum of signed magnitudes.
            for (byte type = 0; type < 5; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours are the same channel one pixel left, above and above-left, read
                    // from the unfiltered pixels because a decoder has already restored those;
                    // outside the image they count as 0.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = prev.IsEmpty ? 0 : prev[i];
                    int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                    int predictor = type switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The cast wraps modulo 256, which a decoder undoes by adding the predictor
                    // back: 5 - 10 is stored as 251 and scored as 5.
                    byte v = (byte)(row[i] - predictor);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison lets the lowest filter type win a tie.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            int at = y * (stride + 1);
            filtered[at] = bestType;
            best.CopyTo(filtered, at + 1);
        }

        using var output = new MemoryStream();
        // The compressor must be disposed before the output is read, since that writes its last
        // block and checksum.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(filtered);
        return output.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so b is returned. Ties
        // must resolve in the order a, b, c to match decoders.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        for (int i = 0; i < 4; i++)
            header[4 + i] = (byte)type[i];
        s.Write(header);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32.Update(Crc32.Compute(header[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
