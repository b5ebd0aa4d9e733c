/*
 * Loads pictures and sounds with raylib and hands the tests managed copies of the pixels or
 * samples. Both methods assert that the load worked, copy the data out of raylib's unmanaged
 * memory and unload it in a `finally`, so a failed assertion releases it too.
 */
using Raylib_cs;

namespace Tunara.ContentGen.Tests;

/// <summary>Decodes files through raylib, the loader the game itself uses, as an independent check.</summary>
public static unsafe class RaylibDecoder
{
    static RaylibDecoder() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static (int Width, int Height, byte[] Rgba) LoadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"raylib could not load {path}");
            // Converts in place, before the copy below, which counts on four bytes per pixel
            // whatever format the file had.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frames, rate, channels and the interleaved 16-bit samples of a sound file.</summary>
    public static (int Frames, int Rate, int Channels, short[] Samples) LoadWave(string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(wave.SampleCount > 0, $"raylib could not load {path}");
            Assert.Equal(16u, wave.SampleSize);
            // `SampleCount` counts frames, so 4,410 stereo frames give 8,820 shorts. Reading them
            // as shorts relies on the 16-bit check above.
            var samples = new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * wave.Channels)).ToArray();
            return ((int)wave.SampleCount, (int)wave.SampleRate, (int)wave.Channels, samples);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
