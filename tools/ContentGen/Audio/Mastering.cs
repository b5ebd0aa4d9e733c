namespace Tunara.ContentGen.Audio;

/// <summary>Level setting and a memoryless soft limiter, which keeps a folded loop seamless.</summary>
public static class Mastering
{
    /// <summary>
    /// Scales the mix so its loudest sample would reach <paramref name="drive"/> × ceiling, then
    /// bends everything above the knee smoothly towards the ceiling, and converts to 16 bits.
    /// </summary>
    public static short[] Finish(StereoBuffer mix, float ceiling, float drive = 1.15f, float knee = 0.6f)
    {
        float peak = 1e-9f;
        for (int i = 0; i < mix.Frames; i++)
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(mix.L[i]), MathF.Abs(mix.R[i])));
        float gain = ceiling * drive / peak;
        var pcm = new short[mix.Frames * 2];
        for (int i = 0; i < mix.Frames; i++)
        {
            pcm[2 * i] = ToPcm(Limit(mix.L[i] * gain, ceiling, knee));
            pcm[2 * i + 1] = ToPcm(Limit(mix.R[i] * gain, ceiling, knee));
        }
        return pcm;
    }

    /// <summary>Identity below knee × ceiling, a tanh bend above it that never passes the ceiling.</summary>
    public static float Limit(float x, float ceiling, float knee)
    {
        float k = ceiling * knee, a = MathF.Abs(x);
        if (a <= k)
            return x;
        float room = ceiling - k;
        return MathF.Sign(x) * (k + room * MathF.Tanh((a - k) / room));
    }

    public static short ToPcm(float x) => (short)Math.Clamp((int)MathF.Round(x * 32767f), -32767, 32767);

    /// <summary>Downmixes interleaved stereo to mono.</summary>
    public static short[] ToMono(short[] stereo)
    {
        var mono = new short[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = (short)((stereo[2 * i] + stereo[2 * i + 1]) / 2);
        return mono;
    }
}
