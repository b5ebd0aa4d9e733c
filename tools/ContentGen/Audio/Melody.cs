namespace Tunara.ContentGen.Audio;

/// <summary>
/// Composes eight-bar melodies as four two-bar phrases in the form A A' B A'', so a tune repeats
/// enough to be sung along; strong beats land on chord tones and lines move mostly by step.
/// </summary>
public static class Melody
{
    // Rhythms of a two-bar phrase as (start, length) in eighth notes; each leaves a breath at the end.
    private static readonly (int Start, int Len)[][] Rhythms =
    [
        [(0, 2), (2, 2), (4, 1), (5, 1), (6, 4), (12, 2)],
        [(1, 1), (2, 1), (3, 2), (5, 1), (6, 2), (8, 1), (9, 1), (10, 3)],
        [(0, 3), (3, 1), (4, 2), (6, 2), (8, 4)],
        [(0, 1), (1, 1), (2, 1), (3, 1), (4, 2), (6, 1), (7, 1), (8, 2), (10, 4)],
        [(2, 2), (4, 2), (6, 1), (7, 1), (8, 1), (9, 3)],
        [(0, 2), (2, 1), (3, 3), (6, 2), (8, 2), (10, 1), (11, 3)],
    ];

    /// <summary>An eight-bar melody starting at <paramref name="firstBar"/> of the song, around <paramref name="center"/>.</summary>
    public static List<MelodyNote> Compose(SongPlan plan, Rng rng, int firstBar, int center, float arcHeight)
    {
        int rA = rng.Below(Rhythms.Length), rB = (rA + 1 + rng.Below(Rhythms.Length - 1)) % Rhythms.Length;
        var a = Phrase(plan, rng, Rhythms[rA], firstBar, center, arcHeight, center);
        var notes = new List<MelodyNote>(a);
        var a2 = Resnap(plan, a, firstBar + 2, center);
        // The answer phrase changes its last two notes so the pair reads as call and response.
        var tail = Phrase(plan, rng, Rhythms[rA], firstBar + 2, center, arcHeight * 0.6f, a2[^3].Midi);
        a2[^2] = tail[^2];
        a2[^1] = tail[^1];
        notes.AddRange(a2);
        notes.AddRange(Phrase(plan, rng, Rhythms[rB], firstBar + 4, center + 2, arcHeight + 2, a2[^1].Midi));
        var a3 = Resnap(plan, a, firstBar + 6, center);
        a3[^1] = a3[^1] with { Midi = Nearest(ChordTones(plan, firstBar + 7, center - 5, center + 7), center - 1) };
        notes.AddRange(a3);
        return notes.Select(n => n with { Beat = n.Beat - firstBar * 4 }).ToList();
    }

    /// <summary>One held note per bar on a chord tone: a sung pad under an instrumental lead.</summary>
    public static List<MelodyNote> Held(SongPlan plan, Rng rng, int firstBar, int center)
    {
        var notes = new List<MelodyNote>();
        int prev = center;
        for (int b = 0; b < SongPlan.BarsPerSection; b += 2)
        {
            int midi = Nearest(ChordTones(plan, firstBar + b, center - 4, center + 5), prev + rng.Below(3) - 1);
            var syl = Syllable.Parse(plan.LongSyllables[rng.Below(plan.LongSyllables.Length)]);
            notes.Add(new MelodyNote(b * 4, 7, midi, syl));
            prev = midi;
        }
        return notes;
    }

    private static List<MelodyNote> Phrase(SongPlan plan, Rng rng, (int Start, int Len)[] rhythm, int bar, int center, float arc, int prev)
    {
        var notes = new List<MelodyNote>();
        float ripple = (float)(rng.Next() * 2 * Math.PI);
        int prevPrev = int.MinValue;
        for (int n = 0; n < rhythm.Length; n++)
        {
            var (start, len) = rhythm[n];
            int noteBar = bar + start / 8;
            bool strong = start % 2 == 0;
            bool last = n == rhythm.Length - 1;
            float pos = (start + len * 0.5f) / 14f;
            // An arch over the phrase with a ripple on it, so the line rises, turns and settles.
            float target = center + arc * MathF.Sin(MathF.PI * Math.Clamp(pos, 0, 1)) + 2.5f * MathF.Sin(4 * MathF.PI * pos + ripple) - 1;
            var pool = strong || last
                ? ChordTones(plan, noteBar, center - 6, center + 9)
                : ScaleTones(plan, center - 6, center + 9);
            int best = pool[0];
            double bestScore = double.MaxValue;
            foreach (var p in pool)
            {
                double score = Math.Abs(p - target) + Math.Abs(p - prev) * 0.25 + rng.Next() * 1.2;
                if (p == prev)
                    score += 2;
                // Going straight back to the note before the last one reads as a trill, not a tune.
                if (p == prevPrev)
                    score += 1.5;
                if (Math.Abs(p - prev) > 7)
                    score += 6;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = p;
                }
            }
            string syl = len >= 3 || last
                ? plan.LongSyllables[rng.Below(plan.LongSyllables.Length)]
                : plan.ShortSyllables[rng.Below(plan.ShortSyllables.Length)];
            notes.Add(new MelodyNote(bar * 4 + start * 0.5, len * 0.5 * 0.92, best, Syllable.Parse(syl)));
            prevPrev = prev;
            prev = best;
        }
        return notes;
    }

    /// <summary>Moves a phrase to another pair of bars, nudging strong-beat notes onto the new chords.</summary>
    private static List<MelodyNote> Resnap(SongPlan plan, List<MelodyNote> phrase, int toBar, int center)
    {
        double fromBeat = Math.Floor(phrase[0].Beat / 8) * 8;
        return phrase.Select(n =>
        {
            double beat = n.Beat - fromBeat + toBar * 4;
            int bar = (int)(beat / 4);
            bool strong = Math.Abs(beat * 2 % 2) < 1e-9;
            int midi = strong ? Nearest(ChordTones(plan, bar, center - 6, center + 9), n.Midi) : n.Midi;
            return n with { Beat = beat, Midi = midi };
        }).ToList();
    }

    private static int Nearest(List<int> pool, int target) => pool.OrderBy(p => Math.Abs(p - target)).ThenBy(p => p).First();

    private static List<int> ChordTones(SongPlan plan, int bar, int lo, int hi)
    {
        var pcs = plan.ChordAt(bar).PitchClasses(plan.KeyMidi);
        return Enumerable.Range(lo, hi - lo + 1).Where(m => pcs.Contains(m % 12)).ToList();
    }

    private static List<int> ScaleTones(SongPlan plan, int lo, int hi) =>
        Enumerable.Range(lo, hi - lo + 1).Where(m => plan.Scale.Contains(((m - plan.KeyMidi) % 12 + 12) % 12)).ToList();
}
