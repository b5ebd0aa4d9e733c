/*
 * Builds the whole mipmap chain in one new buffer, each level averaged from the one before, then
 * swaps it into the caller's image. Images of another format, with mipmaps already, or one pixel
 * wide or high stay untouched.
 */
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>Mipmap levels of a grey-and-alpha image by 2×2 averaging, appended to its pixels the way raylib uploads them.</summary>
internal static unsafe class GrayAlphaMipmaps
{
    public static void Add(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1 || image.Width <= 1 || image.Height <= 1)
            return;
        int levels = 1, total = image.Width * image.Height * 2;
        // Sizes the buffer at two bytes a pixel: 4×2 adds 2×1 and 1×1, giving 3 levels and 16 + 4
        // + 2 = 22 bytes.
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 2;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        int size = image.Width * image.Height * 2;
        Buffer.MemoryCopy(image.Data, data, total, size);
        byte* src = data;
        int sw = image.Width, sh = image.Height;
        byte* dst = data + size;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // Clamping reads the same row twice once the source is one pixel high.
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    for (int c = 0; c < 2; c++)
                    {
                        int sum = src[(y0 * sw + x0) * 2 + c] + src[(y0 * sw + x1) * 2 + c] + src[(y1 * sw + x0) * 2 + c] + src[(y1 * sw + x1) * 2 + c];
                        // Adding 2 rounds to nearest: a sum of 6 gives 2.
                        dst[(y * dw + x) * 2 + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += dw * dh * 2;
            sw = dw;
            sh = dh;
        }
        // Freed only after the last read; other copies of the image struct now hold a dead
        // pointer.
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }
}
