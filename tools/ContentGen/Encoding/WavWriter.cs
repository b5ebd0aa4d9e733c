/*
 * Builds a whole WAV file in one array: a fixed 44-byte header, then the samples in the order
 * given. The fields go to fixed offsets, so a change in the header's length must also reach the
 * array size, the RIFF size and the sample offset.
 */
using System.Buffers.Binary;

namespace Tunara.ContentGen.Encoding;

/// <summary>Writes 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    /// <summary>Encodes interleaved 16-bit samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        // Empty input passes and yields the header alone.
        if (channels <= 0 || interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels");
        int dataBytes = interleaved.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        WriteTag(s, "RIFF");
        // The RIFF size leaves out its own 8 leading bytes, hence 36 of the 44 header bytes plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        WriteTag(s[8..], "WAVE");
        WriteTag(s[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        WriteTag(s[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], interleaved[i]);
        return wav;
    }

    /// <summary>
    /// Needs a tag of at least four ASCII characters, since each is cut to one byte.
    /// </summary>
    private static void WriteTag(Span<byte> s, string tag)
    {
        for (int i = 0; i < 4; i++)
            s[i] = (byte)tag[i];
    }
}
