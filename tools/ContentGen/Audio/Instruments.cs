/*
 * Renders pitched notes and chords from sines, band-limited saws and pulses, or a noise-filled
 * delay line. Each method allocates room for the held time plus a release, and Osc.Gate fades to
 * zero just as the buffer ends, so a note can be mixed in without a click. Oscillators keep their
 * phase in cycles, read it first and then move it on with Osc.Advance. Swept filters are retuned
 * every 8 or 16 samples, including sample 0, so they are set before their first use.
 */
namespace Tunara.ContentGen.Audio;

/// <summary>Pitched instruments; each renders one note (or chord) as a mono one-shot with its tail.</summary>
public static class Instruments
{
    /// <summary>A soft electric-piano tone: two-operator FM with a bell-like tine on the attack.</summary>
    public static float[] KeysTone(float hz, float dur, int sr)
    {
        float rel = 0.35f;
        var o = new float[(int)((dur + rel) * sr)];
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float w = 2 * MathF.PI * hz * t;
            // The modulation index falls from 1.25 towards 0.15, so the note starts bright and
            // settles close to a plain sine.
            float index = 1.1f * MathF.Exp(-t * 2.5f) + 0.15f;
            float tine = MathF.Sin(w * 14f) * MathF.Exp(-t * 40) * 0.08f;
            float v = MathF.Sin(w + index * MathF.Sin(w)) + tine;
            o[i] = v * MathF.Exp(-t * 0.9f) * Osc.Gate(t, 0.004f, dur, rel);
        }
        return o;
    }

    /// <summary>A warm pad: three detuned saws per note under a slowly breathing low-pass.</summary>
    public static float[] Pad(float[] hz, float dur, int sr, float brightness = 1f)
    {
        float attack = 0.35f, rel = 0.8f;
        var o = new float[(int)((dur + rel) * sr)];
        float[] detune = [-0.07f, 0f, 0.06f];
        var phases = new double[hz.Length * detune.Length];
        // Staggered start phases (0, 0.37, 0.74, 0.11 and so on) keep the saws from all jumping
        // together on the first sample.
        for (int p = 0; p < phases.Length; p++)
            phases[p] = (p * 0.37) % 1.0;
        var lp = new Svf();
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float sum = 0;
            for (int n = 0; n < hz.Length; n++)
                for (int d = 0; d < detune.Length; d++)
                {
                    int p = n * detune.Length + d;
                    // Detune is in semitones, so the outer saws sit 7 cents below and 6 cents
                    // above the note and beat slowly against it.
                    double dt = hz[n] * Math.Pow(2, detune[d] / 12.0) / sr;
                    sum += Osc.Saw(phases[p], dt);
                    phases[p] = Osc.Advance(phases[p], dt);
                }
            if ((i & 15) == 0)
                lp.Set((700 + 500 * MathF.Sin(t * 1.3f)) * brightness + 300, 0.8f, sr);
            lp.Process(sum);
            // Dividing by the number of notes keeps big chords from coming out louder than small
            // ones.
            o[i] = lp.Low * Osc.Gate(t, attack, dur, rel) / (hz.Length * 2.2f);
        }
        return o;
    }

    /// <summary>A plucked string (Karplus–Strong), bright at the start and mellow as it rings.</summary>
    public static float[] Pluck(float hz, float dur, int sr, Rng rng, float damping = 0.5f)
    {
        var o = new float[(int)((dur + 0.6f) * sr)];
        // The loop length sets the pitch and must be a whole number of samples: 440 Hz at 32000
        // gives 73. The minimum of 2 keeps very high notes from producing an empty line.
        int period = Math.Max(2, (int)MathF.Round(sr / hz));
        var line = new float[period];
        var pre = new Svf();
        pre.Set(hz * 6, 0.7f, sr);
        for (int i = 0; i < period; i++)
        {
            pre.Process(rng.Signed());
            line[i] = pre.Low;
        }
        float decay = 0.996f - 0.004f * damping;
        int p = 0;
        float last = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float cur = line[p];
            // Averaging neighbouring samples on every trip round the line removes high frequencies
            // first, and decay below 1 makes the whole string fade. Higher damping shortens the
            // ring: 0.5 gives a factor of 0.994.
            float next = decay * (0.5f * (cur + last));
            last = cur;
            line[p] = next;
            p = (p + 1) % period;
            o[i] = cur * 1.6f * Osc.Gate(t, 0.001f, dur + 0.3f, 0.3f);
        }
        return o;
    }

    /// <summary>A round bass: sine body with a saw edge through an enveloped low-pass.</summary>
    public static float[] Bass(float hz, float dur, int sr, float edge = 0.5f)
    {
        float rel = 0.05f;
        var o = new float[(int)((dur + rel) * sr)];
        var lp = new Svf();
        double ph = 0, dt = hz / (double)sr;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            if ((i & 7) == 0)
                lp.Set(180 + 1400 * edge * MathF.Exp(-t * 10), 1.1f, sr);
            // Sine and saw read the same phase, so they stay locked and the edge never beats
            // against the body.
            float v = MathF.Sin((float)(2 * Math.PI * ph)) + edge * 0.6f * Osc.Saw(ph, dt);
            ph = Osc.Advance(ph, dt);
            lp.Process(v);
            o[i] = MathF.Tanh(1.3f * lp.Low) * Osc.Gate(t, 0.004f, dur, rel);
        }
        return o;
    }

    /// <summary>A singing pulse lead with delayed vibrato.</summary>
    public static float[] Lead(float hz, float dur, int sr, float duty = 0.3f)
    {
        float rel = 0.12f;
        var o = new float[(int)((dur + rel) * sr)];
        var lp = new Svf();
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            // Vibrato starts after 0.18 s, reaches full depth a third of a second later and swings
            // a quarter semitone each way, so short notes stay straight.
            float vib = MathF.Min(1, MathF.Max(0, (t - 0.18f) * 3)) * 0.25f * MathF.Sin(2 * MathF.PI * 5.5f * t);
            double dt = hz * Math.Pow(2, vib / 12.0) / sr;
            if ((i & 15) == 0)
                lp.Set(1200 + 2500 * MathF.Exp(-t * 6), 0.9f, sr);
            lp.Process(Osc.Pulse(ph, dt, duty));
            ph = Osc.Advance(ph, dt);
            o[i] = lp.Low * Osc.Gate(t, 0.008f, dur, rel);
        }
        return o;
    }

    /// <summary>A short filtered saw chord stab.</summary>
    public static float[] Stab(float[] hz, float dur, int sr)
    {
        float rel = 0.08f;
        var o = new float[(int)((dur + rel) * sr)];
        var ph = new double[hz.Length * 2];
        var lp = new Svf();
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float sum = 0;
            for (int n = 0; n < ph.Length; n++)
            {
                // Each note owns two neighbouring phase slots, one tuned 0.4% up and one 0.4%
                // down: slot 3 is the lower saw of hz[1].
                double dt = hz[n / 2] * (n % 2 == 0 ? 1.004 : 0.996) / sr;
                sum += Osc.Saw(ph[n], dt);
                ph[n] = Osc.Advance(ph[n], dt);
            }
            if ((i & 7) == 0)
                lp.Set(500 + 3500 * MathF.Exp(-t * 14), 1.0f, sr);
            lp.Process(sum);
            o[i] = lp.Low * Osc.Gate(t, 0.003f, dur, rel) / ph.Length;
        }
        return o;
    }
}
