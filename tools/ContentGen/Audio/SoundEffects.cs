namespace Tunara.ContentGen.Audio;

/// <summary>The short game sounds: four lane plucks, a button click, a victory flourish, a miss thud and the calibration's metronome bar.</summary>
public static class SoundEffects
{
    public const int SampleRate = 44100;

    // The lanes ring the notes of one open chord (C major, root to octave), so any order of taps sounds consonant.
    private static readonly (string Name, int Midi)[] Lanes = [("lane_left", 72), ("lane_up", 76), ("lane_down", 79), ("lane_right", 84)];

    /// <summary>Every sound by file name (without extension), as mono 16-bit samples.</summary>
    public static IEnumerable<(string Name, short[] Pcm)> All()
    {
        var rng = new Rng(0x534658UL);
        foreach (var (name, midi) in Lanes)
            yield return (name, Finish(LaneHit(Osc.MidiToHz(midi), rng), 0.7f));
        yield return ("button", Finish(Click(rng), 0.5f));
        yield return ("victory", Finish(Victory(rng), 0.7f));
        yield return ("miss", Finish(Thud(rng), 0.6f));
        yield return ("metronome", Finish(Metronome(), 0.7f));
    }

    /// <summary>The metronome's bar length: four beats at the songs' 120 bpm.</summary>
    public const float MetronomeBar = 2f;

    // One bar of four woodblock ticks, the first higher; each tick's attack is on its beat's first sample,
    // so the bar looped is a click track whose onsets are exactly the beats.
    private static float[] Metronome()
    {
        var o = new float[(int)(MetronomeBar * SampleRate)];
        for (int beat = 0; beat < 4; beat++)
        {
            float hz = beat == 0 ? 1760f : 1175f;
            int at = beat * SampleRate / 2;
            for (int i = 0; i < (int)(0.05f * SampleRate); i++)
            {
                float t = (float)i / SampleRate;
                float tone = MathF.Sin(2 * MathF.PI * hz * t) + 0.35f * MathF.Sin(2 * MathF.PI * hz * 2.7f * t) * MathF.Exp(-t * 160);
                o[at + i] = tone * MathF.Exp(-t * 70) * Osc.Gate(t, 0.0003f, 0.04f, 0.01f);
            }
        }
        return o;
    }

    private static float[] LaneHit(float hz, Rng rng)
    {
        var pluck = Instruments.Pluck(hz, 0.12f, SampleRate, rng, 0.2f);
        var o = new float[(int)(0.42f * SampleRate)];
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float bell = MathF.Sin(2 * MathF.PI * hz * 2 * t + 0.8f * MathF.Sin(2 * MathF.PI * hz * 3.5f * t) * MathF.Exp(-t * 20)) * MathF.Exp(-t * 9);
            float body = MathF.Sin(2 * MathF.PI * hz * t) * MathF.Exp(-t * 7);
            o[i] = (0.55f * (i < pluck.Length ? pluck[i] : 0) + 0.35f * body + 0.2f * bell) * Osc.Gate(t, 0.002f, 0.34f, 0.08f);
        }
        return o;
    }

    private static float[] Click(Rng rng)
    {
        var o = new float[(int)(0.06f * SampleRate)];
        var bp = new Svf();
        bp.Set(3200, 1.5f, SampleRate);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            bp.Process(rng.Signed());
            float blip = MathF.Sin(2 * MathF.PI * (1400 - 5000 * t) * t) * MathF.Exp(-t * 90);
            o[i] = (0.7f * blip + 0.4f * bp.UnitBand * MathF.Exp(-t * 300)) * Osc.Gate(t, 0.0005f, 0.05f, 0.01f);
        }
        return o;
    }

    private static float[] Victory(Rng rng)
    {
        int[] notes = [72, 76, 79, 84, 88];
        float len = 1.6f;
        var o = new float[(int)(len * SampleRate)];
        for (int n = 0; n < notes.Length; n++)
        {
            float hz = Osc.MidiToHz(notes[n]);
            int at = (int)(n * 0.085f * SampleRate);
            bool last = n == notes.Length - 1;
            var pluck = Instruments.Pluck(hz, last ? 0.7f : 0.2f, SampleRate, rng, 0.1f);
            for (int i = 0; i < pluck.Length && at + i < o.Length; i++)
            {
                float t = (float)i / SampleRate;
                float shimmer = last ? MathF.Sin(2 * MathF.PI * hz * 2 * t) * MathF.Exp(-t * 2.5f) * 0.25f : 0;
                o[at + i] += (pluck[i] * 0.6f + shimmer) * (0.8f + 0.05f * n);
            }
        }
        for (int i = 0; i < o.Length; i++)
            o[i] *= Osc.Gate((float)i / SampleRate, 0.001f, len - 0.3f, 0.3f);
        return o;
    }

    private static float[] Thud(Rng rng)
    {
        var o = new float[(int)(0.3f * SampleRate)];
        var lp = new Svf();
        lp.Set(400, 0.7f, SampleRate);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            ph += (55 + 60 * MathF.Exp(-t * 25)) / SampleRate;
            lp.Process(rng.Signed());
            float body = MathF.Sin((float)(2 * Math.PI * ph)) * MathF.Exp(-t * 14);
            o[i] = (body + lp.Low * 0.5f * MathF.Exp(-t * 40)) * Osc.Gate(t, 0.002f, 0.24f, 0.06f);
        }
        return o;
    }

    /// <summary>Peak-normalises to <paramref name="peak"/> and converts to 16 bits.</summary>
    private static short[] Finish(float[] x, float peak)
    {
        float max = x.Max(MathF.Abs);
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = Mastering.ToPcm(x[i] / max * peak);
        return pcm;
    }
}
