/*
 * Turns a SongPlan into two 16-bit stereo tracks by mixing short mono sounds into long buffers.
 * Render walks the bars in order: drums, bass and harmony are added bar by bar, while sung and
 * lead lines are placed a whole section at once, on its first bar. Sounds go through Place into a
 * dry buffer and, for some, into room and echo sends, which Bus turns into reverb and delay before
 * the tail is folded back and levelled. One generator seeded from the plan serves the kit and the
 * bars, so the order of random draws is part of the result.
 */
namespace Tunara.ContentGen.Audio;

/// <summary>
/// Performs a song plan into an instrumental and a voice track. Both are rendered past the loop end
/// and folded back, so each track loops at its last bar line with no seam.
/// </summary>
public static class SongRenderer
{
    public const int SampleRate = 32000;
    private const float TailSeconds = 6f;

    /// <summary>
    /// PlayDrums reads sixteen characters from each row, so a shorter row would throw. Any
    /// character but '.' sounds; 'x' is louder than 'o' for kick and closed hat, while the snare
    /// and open hat rows ignore the difference.
    /// </summary>
    private static readonly Dictionary<SongStyle, string[]> DrumPatterns = new()
    {
        // kick, snare or clap, closed hat, open hat: one character per sixteenth.
        [SongStyle.Relaxed] = ["x......o..x.....", "....x.......x...", "x.o.x.o.x.o.x.oo", "................"],
        [SongStyle.Bright] = ["x.......x.x.....", "....x.......x...", "o.x.o.x.o.x.o.x.", "..............o."],
        [SongStyle.Driving] = ["x...x...x...x...", "....x.......x...", "x.o.x.o.x.o.x.o.", "..x...x...x...x."],
    };

    /// <summary>
    /// Renders the whole song, or only its first <paramref name="bars"/> bars when given. When
    /// <paramref name="placed"/> is given, every kick, snare, hat, sung and lead note is listed in it at
    /// the first sample it was mixed at.
    /// </summary>
    public static SongTracks Render(SongPlan plan, int? bars = null, List<PlacedSound>? placed = null)
    {
        int barCount = Math.Min(bars ?? plan.Bars, plan.Bars);
        // Rounded once for the whole loop, so per-bar rounding can't add up. Eight bars at 120 BPM
        // last 16 s, or 512000 frames, and the tail adds 192000 more.
        int loopFrames = (int)Math.Round(barCount * plan.SecondsPerBar * SampleRate);
        int total = loopFrames + (int)(TailSeconds * SampleRate);
        var rng = new Rng(plan.Seed);

        var dry = new StereoBuffer(total);
        var roomSend = new StereoBuffer(total);
        var echoSend = new StereoBuffer(total);
        var voiceDry = new StereoBuffer(total);
        var voiceRoom = new StereoBuffer(total);
        var voiceEcho = new StereoBuffer(total);

        // The kit must be built before the first bar: it is given the same generator, so building
        // it later would change the random draws of both.
        var kit = new Kit(rng);
        var melodies = new Dictionary<int, List<MelodyNote>>();
        for (int bar = 0; bar < barCount; bar++)
        {
            int si = bar / SongPlan.BarsPerSection;
            var section = plan.Form[si];
            double barStart = bar * plan.SecondsPerBar;
            var chord = plan.ChordAt(bar);
            var ctx = new BarContext(plan, bar, barStart, chord, rng);

            PlayDrums(ctx, section, kit, dry, roomSend, placed);
            PlayBass(ctx, section, dry);
            PlayHarmony(ctx, section, dry, roomSend, echoSend, placed);

            if (bar % SongPlan.BarsPerSection == 0)
            {
                melodies[si] = VocalLine(plan, si);
                if (section.Lead)
                {
                    foreach (var n in LeadLine(plan, si))
                    {
                        var tone = Instruments.Lead(Osc.MidiToHz(n.Midi), (float)(n.Length * plan.SecondsPerBeat), SampleRate);
                        double at = barStart + n.Beat * plan.SecondsPerBeat;
                        Place(dry, at, tone, 0.16f, 0.15f);
                        placed?.Add(new PlacedSound("lead", Sample(at)));
                        Place(roomSend, at, tone, 0.1f, 0.15f);
                        Place(echoSend, at, tone, 0.1f, 0.15f);
                    }
                }
                SingSection(plan, melodies[si], barStart, new Rng(plan.Seed * 7 + (ulong)si), voiceDry, voiceRoom, voiceEcho, placed);
            }
        }

        var inst = Bus(dry, roomSend, echoSend, plan, roomSize: plan.Style == SongStyle.Relaxed ? 0.75f : 0.6f);
        var voice = Bus(voiceDry, voiceRoom, voiceEcho, plan, roomSize: 0.7f);
        // Folding comes first because the tail adds to the start of the loop, and Finish must find
        // the peak of that sum. The instrumental's loudest sample is scaled to 0.66 × 1.25 =
        // 0.825, above the knee at 0.396, and the limiter bends it to about 0.64.
        return new SongTracks(
            Mastering.Finish(inst.FoldLoop(loopFrames), 0.66f, 1.25f),
            Mastering.Finish(voice.FoldLoop(loopFrames), 0.46f, 1.1f),
            SampleRate);
    }

    /// <summary>The sung line of a section, in beats from the section's first bar.</summary>
    public static List<MelodyNote> VocalLine(SongPlan plan, int section)
    {
        int first = section * SongPlan.BarsPerSection;
        // Kinds 1 and 2 leave the section number out of the seed, so sections of one kind that
        // start at the same place in the progression sing the same tune. Held notes mix it in, so
        // each section gets its own draws.
        return plan.Form[section].Vocal switch
        {
            1 => Melody.Compose(plan, new Rng(plan.Seed + 101), first, plan.VocalCenter, 6),
            2 => Melody.Compose(plan, new Rng(plan.Seed + 202), first, plan.VocalCenter + 2, 7),
            3 => Melody.Held(plan, new Rng(plan.Seed * 31 + (ulong)section), first, plan.VocalCenter),
            _ => [],
        };
    }

    /// <summary>The lead instrument's line of a section (empty where the section has no lead), in beats from its first bar.</summary>
    public static List<MelodyNote> LeadLine(SongPlan plan, int section) =>
        plan.Form[section].Lead
            ? Melody.Compose(plan, new Rng(plan.Seed + 303), section * SongPlan.BarsPerSection, plan.VocalCenter + 12, 7)
            : [];

    /// <summary>The drum pattern of a groove: kick, snare or clap, closed hat, open hat, one character a sixteenth.</summary>
    public static IReadOnlyList<string> DrumPattern(SongStyle style) => DrumPatterns[style];

    /// <summary>Whether a full-drum bar is the last of its section, where the snare rolls into the next one.</summary>
    public static bool IsFillBar(SongPlan plan, Section s, int bar) =>
        s.Drums == 2 && bar % SongPlan.BarsPerSection == SongPlan.BarsPerSection - 1 && plan.Style != SongStyle.Relaxed;

    /// <summary>The arpeggio's voicing index on each sixteenth (a value past the voicing is its root an octave up).</summary>
    public static int ArpIndex(int step, int voicingSize) => ArpOrder[step % ArpOrder.Length] % (voicingSize + 1);

    /// <summary>
    /// With a three-note voicing ArpIndex wraps at 4, so 3 means the octave root; with four notes
    /// it wraps at 5 and 3 is the fourth note, so the octave never comes up.
    /// </summary>
    private static readonly int[] ArpOrder = [0, 1, 2, 1, 3, 2, 1, 2];

    /// <summary>The swing a groove puts on a sixteenth, in seconds.</summary>
    public static double Swing(SongPlan plan, int step) =>
        plan.Style == SongStyle.Relaxed && (step & 1) == 1 ? 0.3 * (plan.SecondsPerBeat / 4) : 0;

    private sealed record BarContext(SongPlan Plan, int Bar, double Start, Chord Chord, Rng Rng)
    {
        public double Step => Plan.SecondsPerBeat / 4;

        /// <summary>The time of a sixteenth, with a lazy swing for the relaxed groove and a little human drift.</summary>
        public double At(double step, double jitter = 0.003)
        {
            // Each call draws from the generator, even with a jitter of 0, so two calls for one
            // step can differ; keep the result in a local where times must match. At 80 BPM a
            // sixteenth lasts 0.1875 s, and Relaxed delays odd steps by 0.3 of it, about 0.056 s.
            return Start + step * Step + Swing(Plan, (int)step) + Rng.Signed() * jitter;
        }
    }

    /// <summary>
    /// Field initialisers run from top to bottom and share the generator, so reordering these lines
    /// can change the sounds. Each sound is made once per render and mixed in again at every hit.
    /// </summary>
    private sealed class Kit(Rng rng)
    {
        public readonly float[] Kick = Drums.Kick(SampleRate);
        public readonly float[] SoftKick = Drums.Kick(SampleRate, 0.6f);
        public readonly float[][] Snares = [Drums.Snare(SampleRate, rng), Drums.Snare(SampleRate, rng, 0.7f)];
        public readonly float[] Clap = Drums.Clap(SampleRate, rng);
        public readonly float[][] Hats = [Drums.Hat(SampleRate, rng, false), Drums.Hat(SampleRate, rng, false), Drums.Hat(SampleRate, rng, false)];
        public readonly float[] OpenHat = Drums.Hat(SampleRate, rng, true);
        public readonly float[] Shaker = Drums.Shaker(SampleRate, rng);
    }

    private static void PlayDrums(BarContext c, Section s, Kit kit, StereoBuffer dry, StereoBuffer room, List<PlacedSound>? placed)
    {
        if (s.Drums == 0)
            return;
        var p = DrumPatterns[c.Plan.Style];
        bool full = s.Drums == 2;
        bool fillBar = IsFillBar(c.Plan, s, c.Bar);
        for (int step = 0; step < 16; step++)
        {
            float vel = 0.85f + 0.15f * c.Rng.Signed();
            if (p[0][step] != '.')
            {
                double at = c.At(step, 0.001);
                Place(dry, at, full ? kit.Kick : kit.SoftKick, (p[0][step] == 'x' ? 0.95f : 0.55f) * (full ? 1 : 0.8f));
                placed?.Add(new PlacedSound("kick", Sample(at)));
            }
            // The pattern rows put the snare on steps 4 and 12, so in a fill bar steps 13 to 15
            // add a swelling roll: 0.22, 0.28, 0.34 before velocity. Driving alternates its two
            // snares there, and Bright repeats the clap.
            if (p[1][step] != '.' || (fillBar && step >= 13))
            {
                var snare = c.Plan.Style == SongStyle.Bright ? kit.Clap : kit.Snares[step % 2];
                float g = p[1][step] != '.' ? 0.5f : 0.22f + 0.06f * (step - 13);
                double at = c.At(step);
                Place(dry, at, snare, g * vel, 0.05f);
                // Listed as a snare even when Bright plays the clap. The time is the dry copy's;
                // the room copy draws its own drift.
                placed?.Add(new PlacedSound("snare", Sample(at)));
                Place(room, c.At(step), snare, g * 0.5f);
                if (c.Plan.Style == SongStyle.Driving && full && p[1][step] != '.')
                    Place(dry, c.At(step), kit.Clap, 0.25f, -0.1f);
            }
            if (p[2][step] != '.' && (full || step % 2 == 0))
            {
                double at = c.At(step);
                Place(dry, at, kit.Hats[step % 3], (p[2][step] == 'x' ? 0.16f : 0.1f) * vel, 0.3f);
                placed?.Add(new PlacedSound("hat", Sample(at)));
            }
            if (p[3][step] != '.' && full)
            {
                double at = c.At(step);
                Place(dry, at, kit.OpenHat, 0.1f * vel, 0.35f);
                placed?.Add(new PlacedSound("open hat", Sample(at)));
            }
            if (c.Plan.Style == SongStyle.Relaxed && full)
                Place(dry, c.At(step), kit.Shaker, (step % 4 == 2 ? 0.11f : 0.06f) * vel, -0.4f);
        }
    }

    private static void PlayBass(BarContext c, Section s, StereoBuffer dry)
    {
        if (s.Bass == 0)
            return;
        int root = c.Chord.RootNear(c.Plan.KeyMidi, 36);
        int fifth = root + 7;
        float step = (float)c.Step;
        switch (c.Plan.Style)
        {
            case SongStyle.Relaxed:
                PlayBassNote(c, dry, 0, root, step * 5.5f, 0.3f);
                // The fifth goes below the root unless that falls under note 33: a root of 36
                // gives 43 - 12 = 31, so 43 is played, while a root of 38 gives 33 and stays low.
                PlayBassNote(c, dry, 6, fifth - 12 < 33 ? fifth : fifth - 12, step * 1.8f, 0.3f);
                PlayBassNote(c, dry, 10, root, step * 3.5f, 0.3f);
                if (s.Bass == 2)
                    PlayBassNote(c, dry, 14, root + 12, step * 1.5f, 0.3f);
                break;
            case SongStyle.Bright:
                for (int i = 0; i < 16; i += 2)
                    PlayBassNote(c, dry, i, i % 4 == 2 && s.Bass == 2 ? root + 12 : root, step * 1.6f, 0.45f);
                break;
            default:
                for (int i = 0; i < 16; i++)
                    if (s.Bass == 2 || i % 2 == 0)
                        PlayBassNote(c, dry, i, i % 4 == 2 ? root + 12 : root, step * 0.8f, 0.75f);
                break;
        }
    }

    private static void PlayBassNote(BarContext c, StereoBuffer dry, int step, int midi, float dur, float edge) =>
        Place(dry, c.At(step, 0.002), Instruments.Bass(Osc.MidiToHz(midi), dur, SampleRate, edge), 0.5f);

    private static void PlayHarmony(BarContext c, Section s, StereoBuffer dry, StereoBuffer room, StereoBuffer echo, List<PlacedSound>? placed)
    {
        float bar = (float)c.Plan.SecondsPerBar;
        float step = (float)c.Step;
        if (s.Keys)
        {
            // Voicing returns hertz, not MIDI notes, with the root between notes 57 and 68. The
            // other floors, 52 for the pad, 60 for stabs and 64 for the arpeggio, set their
            // registers the same way.
            var v = c.Chord.Voicing(c.Plan.KeyMidi, 57);
            (int at, float len, float gain)[] comp = c.Plan.Style == SongStyle.Relaxed
                ? [(0, 5.5f, 0.2f), (6, 1.8f, 0.13f), (10, 5.5f, 0.16f)]
                : [(0, 3.5f, 0.16f), (8, 3.5f, 0.13f)];
            foreach (var (at, len, gain) in comp)
                for (int n = 0; n < v.Length; n++)
                {
                    var tone = Instruments.KeysTone(v[n], step * len, SampleRate);
                    // A jitter of 0 keeps the chord on the grid, while each note starts 6 ms after
                    // the one before it, like a quick strum.
                    double t = c.At(at, 0) + n * 0.006;
                    float pan = -0.3f + 0.6f * n / Math.Max(1, v.Length - 1);
                    Place(dry, t, tone, gain, pan);
                    Place(room, t, tone, gain * 0.6f, pan);
                }
        }
        if (s.Pad)
        {
            var tone = Instruments.Pad(c.Chord.Voicing(c.Plan.KeyMidi, 52), bar * 0.98f, SampleRate, c.Plan.Style == SongStyle.Driving ? 1.4f : 1f);
            Place(dry, c.Start, tone, 0.32f, 0);
            Place(room, c.Start, tone, 0.35f, 0);
        }
        if (s.Arp)
        {
            var v = c.Chord.Voicing(c.Plan.KeyMidi, 64);
            for (int i = 0; i < 16; i++)
            {
                int k = ArpIndex(i, v.Length);
                float hz = k < v.Length ? v[k] : v[0] * 2;
                var tone = Instruments.Pluck(hz, step * 0.9f, SampleRate, c.Rng, 0.3f);
                float pan = i % 2 == 0 ? -0.45f : 0.45f;
                float gain = (i % 4 == 0 ? 0.2f : 0.14f) * (c.Plan.Style == SongStyle.Relaxed ? 0.7f : 1f);
                // Relaxed keeps only the even steps, so a triad runs 0, 2, 3, 1. The pluck above
                // has already been handed the generator, so moving this test ahead of it could
                // change later draws.
                if (c.Plan.Style == SongStyle.Relaxed && i % 2 == 1)
                    continue;
                double at = c.At(i);
                Place(dry, at, tone, gain, pan);
                placed?.Add(new PlacedSound("arp", Sample(at)));
                Place(echo, c.At(i), tone, gain * 0.4f, pan);
                Place(room, c.At(i), tone, gain * 0.4f, pan);
            }
        }
        if (s.Stabs)
        {
            var v = c.Chord.Voicing(c.Plan.KeyMidi, 60);
            for (int i = 2; i < 16; i += 4)
            {
                var tone = Instruments.Stab(v, step * 1.2f, SampleRate);
                double at = c.At(i);
                Place(dry, at, tone, 0.3f, i % 8 == 2 ? -0.2f : 0.2f);
                placed?.Add(new PlacedSound("stab", Sample(at)));
                Place(room, c.At(i), tone, 0.18f);
            }
        }
    }

    private static void SingSection(SongPlan plan, List<MelodyNote> notes, double start, Rng rng, StereoBuffer dry, StereoBuffer room, StereoBuffer echo, List<PlacedSound>? placed)
    {
        float prevHz = 0;
        // The lowest double makes the gap before the first note huge, so it starts without a
        // glide, and a new section never slides from the last one.
        double prevEnd = double.MinValue;
        foreach (var n in notes)
        {
            double at = start + n.Beat * plan.SecondsPerBeat;
            float hz = Osc.MidiToHz(n.Midi);
            // Glide only between notes that follow each other closely, as a singer would slur them.
            float from = at - prevEnd < 0.12 ? prevHz : 0;
            // A composed eighth note at 120 BPM fills 0.92 of its 0.25 s, leaving 0.02 s before a
            // neighbour, so the next note glides; an eighth rest widens the gap to 0.27 s and
            // breaks the slur.
            var sung = Voice.Sing(n.Syllable, hz, from, (float)(n.Length * plan.SecondsPerBeat), SampleRate, rng);
            Place(dry, at, sung, 0.5f, 0);
            placed?.Add(new PlacedSound("vocal", Sample(at)));
            Place(room, at, sung, 0.35f, 0);
            Place(echo, at, sung, 0.22f, 0);
            prevHz = hz;
            prevEnd = at + n.Length * plan.SecondsPerBeat;
        }
    }

    /// <summary>
    /// Effects run over the full buffers, tail included, so reverb and echoes that ring past the
    /// loop end are there to fold back.
    /// </summary>
    private static StereoBuffer Bus(StereoBuffer dry, StereoBuffer roomSend, StereoBuffer echoSend, SongPlan plan, float roomSize)
    {
        var mix = new StereoBuffer(dry.Frames);
        mix.Mix(dry, 1f);
        mix.Mix(new Reverb(SampleRate, roomSize, 0.4f).Process(roomSend), 1f);
        // Three quarters of a beat is 0.375 s at 120 BPM, or 12000 frames. The first echo comes
        // back on the left, the next on the right at 0.38 of its level, and so on.
        int dottedEighth = (int)Math.Round(plan.SecondsPerBeat * 0.75 * SampleRate);
        mix.Mix(PingPongDelay.Process(echoSend, dottedEighth, 0.38f, SampleRate), 0.7f);
        return mix;
    }

    /// <summary>The time of the sample a sound placed at <paramref name="seconds"/> starts on.</summary>
    private static double Sample(double seconds) => Math.Round(Math.Max(0, seconds) * SampleRate) / SampleRate;

    /// <summary>
    /// Rounds exactly as Sample does, so listed times match the mixed frames; change both together.
    /// Drift can push a sound on the very first step below zero, and it is then clamped to frame 0.
    /// A time of 1.00002 s gives 32000.64, so frame 32001.
    /// </summary>
    private static void Place(StereoBuffer buffer, double seconds, float[] mono, float gain, float pan = 0) =>
        buffer.Add((int)Math.Round(Math.Max(0, seconds) * SampleRate), mono, gain, pan);
}

/// <summary>A sound the renderer mixed in: its part and the time of its first sample, in seconds.</summary>
public readonly record struct PlacedSound(string Part, double Seconds);
