/*
 * Turns interleaved 16-bit samples into one in-memory QOA stream of big-endian 64-bit words.
 * Encode writes the file header, then for each frame its header, the predictor state of each
 * channel and the slices, one per channel in turn. EncodeSlice tries the sixteen scale factors,
 * keeps the lowest-ranked result and hands the winning predictor state and scale back by ref. A
 * channel's slices must be encoded in order, because each prediction rests on samples rebuilt from
 * earlier ones.
 */
using System.Buffers.Binary;

namespace Tunara.ContentGen.Encoding;

/// <summary>
/// Encodes 16-bit PCM as QOA: frames of up to 256 slices of 20 samples per channel, each slice a
/// 4-bit scale factor and twenty 3-bit residuals against a 4-tap sign-sign LMS predictor.
/// </summary>
public static class QoaEncoder
{
    private const int SliceLen = 20;
    private const int SlicesPerFrame = 256;
    private const int FrameLen = SliceLen * SlicesPerFrame;
    private const int LmsLen = 4;

    private static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    /// <summary>
    /// Indexed by the scaled residual plus 8: -3 reads entry 5, code 3, which DequantSteps turns
    /// into -2.5.
    /// </summary>
    private static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    private static readonly double[] DequantSteps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
    /// <summary>
    /// Static fields initialise in textual order, so ScaleFactors and DequantSteps must stand above
    /// the tables computed from them. Each entry is 65536 / factor rounded up, such as 9363 for 7,
    /// which lets Div multiply and shift.
    /// </summary>
    private static readonly int[] Reciprocals = ScaleFactors.Select(sf => ((1 << 16) + sf - 1) / sf).ToArray();
    private static readonly int[,] DequantTab = BuildDequant();

    private static int[,] BuildDequant()
    {
        var t = new int[16, 8];
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++)
                t[s, q] = (int)Math.Round(ScaleFactors[s] * DequantSteps[q], MidpointRounding.AwayFromZero);
        return t;
    }

    private struct Lms
    {
        public int H0, H1, H2, H3, W0, W1, W2, W3;

        public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

        /// <summary>
        /// The weights must change before the history shifts, since they follow the signs of the
        /// samples that made the prediction.
        /// </summary>
        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1;
            H1 = H2;
            H2 = H3;
            H3 = sample;
        }

        /// <summary>
        /// Stays 0 until the squared weights, shifted, pass 0x8ff; the starting weights give 1280.
        /// Beyond that it raises the rank, steering the search away from large weights, of which
        /// Pack keeps only 16 bits.
        /// </summary>
        public readonly int WeightsPenalty()
        {
            long sum = (long)W0 * W0 + (long)W1 * W1 + (long)W2 * W2 + (long)W3 * W3;
            long p = (sum >> 18) - 0x8ff;
            return p < 0 ? 0 : (int)Math.Min(p, int.MaxValue);
        }
    }

    /// <summary>Encodes interleaved samples; the result is a whole .qoa file.</summary>
    public static byte[] Encode(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8 || interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels");
        // The rate has 24 bits in the frame header; a larger one would spill into the channel
        // count.
        if (sampleRate is < 1 or > 0xFFFFFF)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int samples = interleaved.Length / channels;

        var lms = new Lms[channels];
        // The starting weights act as -1 and 2 after Predict's shift, extending a straight line:
        // 100 then 110 predicts 120.
        for (int c = 0; c < channels; c++)
            lms[c] = new Lms { W2 = -(1 << 13), W3 = 1 << 14 };
        var prevScale = new int[channels];

        int frames = (samples + FrameLen - 1) / FrameLen;
        var output = new MemoryStream(8 + frames * (8 + LmsLen * 4 * channels + 8 * SlicesPerFrame * channels));
        var word = new byte[8];
        void Write(ulong v)
        {
            BinaryPrimitives.WriteUInt64BigEndian(word, v);
            output.Write(word);
        }

        Write(((ulong)0x716f6166 << 32) | (uint)samples); // "qoaf"
        for (int start = 0; start < samples; start += FrameLen)
        {
            int frameLen = Math.Min(FrameLen, samples - start);
            int slices = (frameLen + SliceLen - 1) / SliceLen;
            int frameSize = 8 + LmsLen * 4 * channels + 8 * slices * channels;
            Write(((ulong)channels << 56) | ((ulong)sampleRate << 32) | ((ulong)frameLen << 16) | (uint)frameSize);
            for (int c = 0; c < channels; c++)
            {
                // Written before the frame's slices are encoded, because decoding them starts from
                // this state.
                var l = lms[c];
                Write(Pack(l.H0, l.H1, l.H2, l.H3));
                Write(Pack(l.W0, l.W1, l.W2, l.W3));
            }
            for (int si = 0; si < frameLen; si += SliceLen)
            {
                int sliceLen = Math.Min(SliceLen, frameLen - si);
                for (int c = 0; c < channels; c++)
                    Write(EncodeSlice(interleaved, channels, c, start + si, sliceLen, ref lms[c], ref prevScale[c]));
            }
        }
        return output.ToArray();
    }

    private static ulong EncodeSlice(ReadOnlySpan<short> data, int channels, int channel, int first, int len, ref Lms state, ref int prevScale)
    {
        ulong bestRank = ulong.MaxValue, bestSlice = 0;
        Lms bestLms = state;
        int bestScale = 0;
        // Starting from the last slice's choice finds a good candidate early, so the rank cut-off
        // skips most of the other fifteen.
        for (int sfi = 0; sfi < 16; sfi++)
        {
            int sf = (sfi + prevScale) % 16;
            var l = state;
            ulong slice = (ulong)sf, rank = 0;
            for (int i = 0; i < len; i++)
            {
                int sample = data[(first + i) * channels + channel];
                int predicted = l.Predict();
                int residual = sample - predicted;
                int scaled = Div(residual, sf);
                int quantized = QuantTab[Math.Clamp(scaled, -8, 8) + 8];
                int dequantized = DequantTab[sf, quantized];
                int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                long penalty = l.WeightsPenalty();
                long error = sample - reconstructed;
                rank += (ulong)(error * error) + (ulong)(penalty * penalty);
                // The rank only grows, so a candidate cut off here fails the test below and its
                // partial slice is dropped.
                if (rank > bestRank)
                    break;
                // Feeds back the reconstructed sample, not the input, because a decoder has only
                // that.
                l.Update(reconstructed, dequantized);
                slice = (slice << 3) | (uint)quantized;
            }
            if (rank < bestRank)
            {
                bestRank = rank;
                bestSlice = slice;
                bestLms = l;
                bestScale = sf;
            }
        }
        state = bestLms;
        prevScale = bestScale;
        // Left-aligns a short last slice: 5 samples fill 4 + 15 bits and shift by 45.
        return bestSlice << ((SliceLen - len) * 3);
    }

    /// <summary>
    /// Takes a table index, not the factor itself. A nonzero residual never ends as 0: 3 at factor
    /// 7 first rounds to 0, then the sign correction makes it 1.
    /// </summary>
    private static int Div(int v, int sf)
    {
        long n = ((long)v * Reciprocals[sf] + (1 << 15)) >> 16;
        // Round away from zero, as the dequantisation table assumes.
        n += Math.Sign(v) - Math.Sign(n);
        return (int)Math.Clamp(n, -1000, 1000);
    }

    /// <summary>
    /// The ushort casts drop the sign extension, so a negative value cannot overwrite its
    /// neighbours.
    /// </summary>
    private static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;
}
