/*
 * Turns a stereo signal into reverberation only, leaving the caller to add the dry sound. Process
 * sums the input to mono and delays it, then runs Channel once per side; the right side's longer
 * delay lines make the two outputs differ. In Channel, eight parallel combs build the decaying
 * tail and four allpasses in series thicken it. The delay lines are local to each call, so one
 * instance can process several buffers without carrying a tail over.
 */
namespace Tunara.ContentGen.Audio;

/// <summary>A comb-and-allpass room reverb with a slightly different tuning per side for width.</summary>
public sealed class Reverb
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, which Channel rescales: at 32000 the first comb is 809
    /// samples on the left and 826 on the right.
    /// </summary>
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly float _feedback, _damp;
    private readonly int _sampleRate;

    public Reverb(int sampleRate, float roomSize, float damp)
    {
        _sampleRate = sampleRate;
        // Feedback must stay below 1 or the tail would never die; a roomSize from 0 to 1 gives 0.7
        // to 0.98.
        _feedback = 0.7f + 0.28f * roomSize;
        _damp = damp;
    }

    /// <summary>Returns the wet signal of a stereo input (summed to mono on the way in).</summary>
    public StereoBuffer Process(StereoBuffer input, float preDelaySeconds = 0.02f)
    {
        var output = new StereoBuffer(input.Frames);
        int pre = (int)(preDelaySeconds * _sampleRate);
        var mono = new float[input.Frames];
        for (int i = pre; i < input.Frames; i++)
            mono[i] = (input.L[i - pre] + input.R[i - pre]) * 0.015f;
        Channel(mono, output.L, 0);
        Channel(mono, output.R, StereoSpread);
        return output;
    }

    private void Channel(float[] input, float[] output, int spread)
    {
        double scale = _sampleRate / 44100.0;
        var combs = CombTuning.Select(t => new float[(int)((t + spread) * scale)]).ToArray();
        var combStore = new float[combs.Length];
        var combPos = new int[combs.Length];
        var allpasses = AllpassTuning.Select(t => new float[(int)((t + spread) * scale)]).ToArray();
        var apPos = new int[allpasses.Length];
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i], sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                float y = buf[combPos[c]];
                // A one-pole low-pass inside the loop makes highs fade faster than lows; a damp of
                // 0 leaves the tail unfiltered.
                combStore[c] = y * (1 - _damp) + combStore[c] * _damp;
                buf[combPos[c]] = x + combStore[c] * _feedback;
                combPos[c] = (combPos[c] + 1) % buf.Length;
                sum += y;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                var buf = allpasses[a];
                float b = buf[apPos[a]];
                // The line is written before sum is replaced, because both steps need this stage's
                // input.
                buf[apPos[a]] = sum + b * 0.5f;
                sum = b - sum;
                apPos[a] = (apPos[a] + 1) % buf.Length;
            }
            output[i] = sum;
        }
    }
}
