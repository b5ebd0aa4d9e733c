namespace Tunara.ContentGen.Audio;

/// <summary>A float stereo mix bus.</summary>
public sealed class StereoBuffer(int frames)
{
    public float[] L { get; } = new float[frames];
    public float[] R { get; } = new float[frames];
    public int Frames => L.Length;

    /// <summary>Adds a mono signal at a frame offset with equal-power panning (-1 left .. 1 right).</summary>
    public void Add(int at, float[] mono, float gain, float pan = 0f)
    {
        float angle = (pan + 1) * MathF.PI / 4;
        float gl = gain * MathF.Cos(angle) * MathF.Sqrt(2), gr = gain * MathF.Sin(angle) * MathF.Sqrt(2);
        int n = Math.Min(mono.Length, Frames - at);
        for (int i = Math.Max(0, -at); i < n; i++)
        {
            L[at + i] += mono[i] * gl;
            R[at + i] += mono[i] * gr;
        }
    }

    public void Mix(StereoBuffer other, float gain)
    {
        for (int i = 0; i < Math.Min(Frames, other.Frames); i++)
        {
            L[i] += other.L[i] * gain;
            R[i] += other.R[i] * gain;
        }
    }

    /// <summary>
    /// Folds everything past <paramref name="loopFrames"/> back onto the start, so ringing notes and
    /// effect tails carry over the loop point as they would in endless playback.
    /// </summary>
    public StereoBuffer FoldLoop(int loopFrames)
    {
        var looped = new StereoBuffer(loopFrames);
        for (int i = 0; i < Frames; i++)
        {
            looped.L[i % loopFrames] += L[i];
            looped.R[i % loopFrames] += R[i];
        }
        return looped;
    }
}
