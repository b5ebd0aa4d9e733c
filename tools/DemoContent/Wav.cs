/*
 * Streams a 44-byte header and then the float samples as 16-bit integers, replacing any file at
 * the path.
 */
namespace Tunara.Tools.DemoContent;

/// <summary>16-bit mono PCM WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, int rate, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        // Full scale is 1.0, giving 32767; louder samples clamp instead of wrapping round, so 1.5
        // also gives 32767.
        foreach (var f in samples)
            w.Write((short)Math.Clamp((int)MathF.Round(f * 32767f), short.MinValue, short.MaxValue));
    }
}
