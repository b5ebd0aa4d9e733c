namespace Tunara.ContentGen.Audio;

/// <summary>A tempo-synced stereo echo that bounces between the sides, darker on each repeat.</summary>
public static class PingPongDelay
{
    /// <summary>Returns the wet echoes of a stereo input.</summary>
    public static StereoBuffer Process(StereoBuffer input, int delayFrames, float feedback, int sampleRate)
    {
        var output = new StereoBuffer(input.Frames);
        var bl = new float[delayFrames];
        var br = new float[delayFrames];
        var tone = new Svf();
        tone.Set(3500, 0.7f, sampleRate);
        int p = 0;
        for (int i = 0; i < input.Frames; i++)
        {
            float dl = bl[p], dr = br[p];
            tone.Process(dr);
            float mono = (input.L[i] + input.R[i]) * 0.5f;
            bl[p] = mono + tone.Low * feedback;
            br[p] = dl * feedback;
            output.L[i] = dl;
            output.R[i] = dr;
            p = (p + 1) % delayFrames;
        }
        return output;
    }
}
