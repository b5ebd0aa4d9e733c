namespace Tunara.ContentGen.Audio;

/// <summary>
/// A formant singer: a soft glottal buzz through four resonators tuned to the vowel, with onsets
/// shaped per consonant, gliding pitch and delayed vibrato.
/// </summary>
public static class Voice
{
    // Frequency, level and bandwidth of four formants of a light, high voice.
    private static readonly Dictionary<char, (float F, float A, float B)[]> Vowels = new()
    {
        ['a'] = [(800, 1f, 80), (1150, 0.5f, 90), (2900, 0.025f, 120), (3900, 0.1f, 130)],
        ['e'] = [(400, 1f, 60), (1900, 0.2f, 100), (2700, 0.25f, 120), (3600, 0.05f, 150)],
        ['i'] = [(280, 1f, 60), (2150, 0.25f, 90), (2950, 0.1f, 100), (3900, 0.1f, 120)],
        ['o'] = [(450, 1f, 70), (800, 0.28f, 80), (2830, 0.08f, 100), (3800, 0.08f, 130)],
        ['u'] = [(325, 1f, 50), (700, 0.16f, 60), (2700, 0.02f, 170), (3800, 0.01f, 180)],
    };

    // Where the formants start for onsets that colour the first few tens of milliseconds.
    private static readonly Dictionary<char, (float F1, float F2)> OnsetLoci = new()
    {
        ['d'] = (300, 1800),
        ['b'] = (250, 800),
        ['n'] = (260, 1600),
        ['m'] = (260, 1000),
        ['l'] = (340, 1100),
        ['y'] = (280, 2200),
    };

    /// <summary>Sings one syllable at <paramref name="hz"/>, gliding in from <paramref name="fromHz"/> if it is positive.</summary>
    public static float[] Sing(Syllable syl, float hz, float fromHz, float dur, int sr, Rng rng)
    {
        float rel = 0.09f;
        var o = new float[(int)((dur + rel) * sr)];
        var formants = new Svf[4];
        var tilt = new Svf();
        tilt.Set(1400, 0.6f, sr);
        var breath = new Svf();
        breath.Set(2500, 0.5f, sr);
        double ph = 0;
        float drift = rng.Signed() * 0.05f;
        float transition = syl.Onset is 'l' or 'y' or 'n' or 'm' ? 0.08f : 0.05f;
        float attack = syl.Onset switch { 'd' or 'b' => 0.012f, '-' => 0.05f, 'h' => 0.06f, _ => 0.03f };
        float[] level = new float[4];

        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float glide = fromHz > 0 && t < 0.07f ? 12 * MathF.Log2(fromHz / hz) * (1 - t / 0.07f) * (1 - t / 0.07f) : 0;
            float vib = MathF.Min(1, MathF.Max(0, (t - 0.22f) * 2.5f)) * 0.32f * MathF.Sin(2 * MathF.PI * 5.3f * t);
            double dt = hz * Math.Pow(2, (glide + vib + drift) / 12.0) / sr;

            if ((i & 15) == 0)
            {
                float endMix = syl.Vowel == syl.EndVowel ? 0 : Math.Clamp((t - dur * 0.45f) / (dur * 0.4f + 0.001f), 0, 1);
                var va = Vowels[syl.Vowel];
                var vb = Vowels[syl.EndVowel];
                float onsetMix = OnsetLoci.ContainsKey(syl.Onset) ? MathF.Max(0, 1 - t / transition) : 0;
                for (int f = 0; f < 4; f++)
                {
                    float freq = va[f].F + (vb[f].F - va[f].F) * endMix;
                    if (onsetMix > 0 && f < 2)
                    {
                        var locus = OnsetLoci[syl.Onset];
                        freq += ((f == 0 ? locus.F1 : locus.F2) - freq) * onsetMix;
                    }
                    float bw = va[f].B + (vb[f].B - va[f].B) * endMix;
                    level[f] = va[f].A + (vb[f].A - va[f].A) * endMix;
                    formants[f].Set(freq, freq / bw, sr);
                }
            }

            // A saw tilted down by a low-pass reads as a relaxed glottal pulse.
            tilt.Process(Osc.Saw(ph, dt));
            ph = Osc.Advance(ph, dt);
            float voicing = tilt.Low;
            breath.Process(rng.Signed());
            float noise = breath.Band * 0.08f;
            float env = Osc.Gate(t, attack, dur, rel);
            if (syl.Onset == 'h' && t < 0.06f)
            {
                voicing *= t / 0.06f;
                noise *= 6 * (1 - t / 0.06f) + 1;
            }
            else if (syl.Onset is 'n' or 'm' && t < transition)
                voicing *= 0.55f + 0.45f * t / transition;

            float src = voicing + noise;
            float sum = 0;
            for (int f = 0; f < 4; f++)
            {
                formants[f].Process(src);
                sum += formants[f].UnitBand * level[f];
            }
            // Plosives: a tiny burst before the vowel opens.
            if (syl.Onset is 'd' or 'b' && t < 0.01f)
                sum += rng.Signed() * 0.15f * (1 - t / 0.01f);
            o[i] = sum * env * 1.6f;
        }
        return o;
    }
}
