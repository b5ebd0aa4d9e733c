/*
 * Sends pictures and sound through the project's PNG, WAV and QOA encoders and reads them back
 * with raylib, so no encoder is checked by a decoder that shares its mistakes. A test builds its
 * input in memory, writes the encoded bytes into `_dir` and loads that file through
 * `RaylibDecoder`. PNG and WAV must come back exact, while QOA is lossy and is judged by its
 * signal-to-noise ratio. xUnit creates a new instance for every test case, so each has a folder of
 * its own until `Dispose` deletes it.
 */
using Tunara.ContentGen.Art;
using Tunara.ContentGen.Encoding;

namespace Tunara.ContentGen.Tests;

public sealed class EncoderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("contentgen-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Crc32MatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    public static TheoryData<string> Pictures => new() { "note", "noise", "tiny" };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PngDecodesToTheSamePixels(string kind)
    {
        var (w, h, rgba) = kind switch
        {
            "note" => Picture(NoteArt.Note(Palette.Left, 0)),
            // Random bytes exercise every filter type and every alpha value.
            "noise" => (37, 23, Noise(37 * 23 * 4)),
            _ => (1, 1, new byte[] { 10, 200, 30, 128 }),
        };
        var path = Path.Combine(_dir, kind + ".png");
        File.WriteAllBytes(path, PngWriter.Encode(w, h, rgba));
        var decoded = RaylibDecoder.LoadPng(path);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Rgba);
    }

    [Fact]
    public void WavDecodesBitExact()
    {
        var pcm = Tone(4410, 2, 44100);
        var path = Path.Combine(_dir, "t.wav");
        File.WriteAllBytes(path, WavWriter.Encode(pcm, 2, 44100));
        var wave = RaylibDecoder.LoadWave(path);
        Assert.Equal((4410, 44100, 2), (wave.Frames, wave.Rate, wave.Channels));
        Assert.Equal(pcm, wave.Samples);
    }

    /// <summary>
    /// QOA packs 5,120 samples per channel into a frame and 20 into a slice: 12,345 leaves 2,105
    /// after two frames, and those leave 5 after 105 slices. Seven samples do not fill even one
    /// slice.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 5120)]      // exactly one frame
    [InlineData(2, 32000, 12_345)]    // a short last frame and a short last slice
    [InlineData(2, 32000, 7)]
    public void QoaDecodesCloseToTheInput(int channels, int rate, int frames)
    {
        var pcm = Tone(frames, channels, rate);
        var path = Path.Combine(_dir, "t.qoa");
        File.WriteAllBytes(path, QoaEncoder.Encode(pcm, channels, rate));
        var wave = RaylibDecoder.LoadWave(path);
        Assert.Equal((frames, rate, channels), (wave.Frames, wave.Rate, wave.Channels));
        double signal = 0, noise = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            signal += (double)pcm[i] * pcm[i];
            noise += Math.Pow(pcm[i] - wave.Samples[i], 2);
        }
        // The floor of 1 avoids a division by zero when the decode is exact. At 20 dB the noise
        // holds a hundredth of the signal's energy.
        double snr = 10 * Math.Log10(signal / Math.Max(noise, 1));
        // A wrong bit layout or predictor gives noise near 0 dB; QOA itself lands well above 20.
        Assert.True(snr > 20, $"QOA round trip SNR {snr:0.0} dB");
    }

    private static (int, int, byte[]) Picture(Picture p) => (p.Width, p.Height, p.ToRgba());

    private static byte[] Noise(int n)
    {
        // The fixed seed repeats the same bytes on every run, so a failure can be reproduced.
        var rng = new Rng(7);
        return Enumerable.Range(0, n).Select(_ => (byte)rng.Below(256)).ToArray();
    }

    /// <summary>A chirp with a different phase per channel, loud enough to use the whole range.</summary>
    private static short[] Tone(int frames, int channels, int rate)
    {
        var pcm = new short[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
            {
                double t = (double)i / rate;
                // Samples are interleaved: in stereo, frame 2 of channel 1 lands at index 5. The
                // peak of 20000 stays within a short, so the cast cannot overflow.
                pcm[i * channels + c] = (short)(20000 * Math.Sin(2 * Math.PI * (220 + 800 * t) * t + c));
            }
        return pcm;
    }
}
