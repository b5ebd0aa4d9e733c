/*
 * Builds drum sounds sample by sample from decaying sines and filtered noise. Each method sizes
 * its own buffer from the sample rate, then shapes the samples with exponential decays so the hit
 * dies away before the buffer ends. Except for the kick, the hits draw one value from the caller's
 * Rng per sample, so sound lengths and call order decide which noise a later hit gets. Filters are
 * created inside each call, so no filter state carries over between hits.
 */
namespace Tunara.ContentGen.Audio;

/// <summary>Synthesised drum hits, each a mono one-shot.</summary>
public static class Drums
{
    public static float[] Kick(int sr, float punch = 1f)
    {
        var o = new float[(int)(0.5f * sr)];
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float f = 46 + 120 * punch * MathF.Exp(-t * 32);
            // Phase counts cycles, so adding f / sr per sample follows the falling pitch without
            // jumps; with punch 1 it drops from 166 Hz towards 46 Hz.
            phase += f / sr;
            float body = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t * 6.5f);
            float click = MathF.Sin((float)(2 * Math.PI * phase * 7)) * MathF.Exp(-t * 260) * 0.25f * punch;
            o[i] = MathF.Tanh(1.6f * (body + click)) * Osc.Gate(t, 0.001f, 0.4f, 0.1f);
        }
        return o;
    }

    public static float[] Snare(int sr, Rng rng, float tone = 1f)
    {
        var o = new float[(int)(0.35f * sr)];
        var bp = new Svf();
        bp.Set(2200, 0.6f, sr);
        var hp = new Svf();
        hp.Set(600, 0.7f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float body = MathF.Sin(2 * MathF.PI * (180 + 60 * MathF.Exp(-t * 40)) * t) * MathF.Exp(-t * 28) * 0.55f * tone;
            bp.Process(rng.Signed());
            hp.Process(bp.Band);
            o[i] = (body + hp.High * 1.4f * MathF.Exp(-t * 15)) * Osc.Gate(t, 0.0008f, 0.25f, 0.1f);
        }
        return o;
    }

    public static float[] Clap(int sr, Rng rng)
    {
        var o = new float[(int)(0.3f * sr)];
        var bp = new Svf();
        bp.Set(1500, 1.2f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float env = 0;
            // Three bursts start at 0, 11 and 22 ms; taking the loudest envelope instead of the
            // sum keeps overlaps from exceeding 1.
            for (int b = 0; b < 3; b++)
            {
                float tb = t - b * 0.011f;
                if (tb >= 0)
                    env = MathF.Max(env, MathF.Exp(-tb * 180));
            }
            // This half-level tail also starts at 22 ms but decays ten times slower, so it
            // overtakes the third burst about 4 ms later.
            env = MathF.Max(env, 0.5f * MathF.Exp(-MathF.Max(0, t - 0.022f) * 18) * (t > 0.022f ? 1 : 0));
            bp.Process(rng.Signed());
            o[i] = bp.Band * env * 2.2f;
        }
        return o;
    }

    public static float[] Hat(int sr, Rng rng, bool open)
    {
        float len = open ? 0.4f : 0.07f, decay = open ? 9f : 70f;
        var o = new float[(int)(len * sr)];
        var hp = new Svf();
        hp.Set(7500, 0.8f, sr);
        var pk = new Svf();
        pk.Set(10500, 2f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            hp.Process(rng.Signed());
            pk.Process(hp.High);
            // Hold and release add up to len, so the gate closes exactly at the buffer's end for
            // both hat lengths.
            o[i] = (hp.High * 0.6f + pk.UnitBand * 0.6f) * MathF.Exp(-t * decay) * Osc.Gate(t, 0.0005f, len - 0.02f, 0.02f);
        }
        return o;
    }

    public static float[] Shaker(int sr, Rng rng)
    {
        var o = new float[(int)(0.09f * sr)];
        var bp = new Svf();
        bp.Set(6000, 1.5f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            bp.Process(rng.Signed());
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.09f)) * MathF.Exp(-t * 20);
            o[i] = bp.UnitBand * env;
        }
        return o;
    }
}
