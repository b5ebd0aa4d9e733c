using Xunit.Abstractions;

namespace Tunara.EndToEnd;

/// <summary>
/// By ear, in the real window: the songs are click tracks (a click on every beat, in the left channel
/// only) and the lane sounds clicks in the right channel only; the bot presses each lane in the first
/// frame that shows its note on the marker. The recording then gives, note by note, how far each lane
/// sound falls from the song's beat, and every week, free play too, must stand the same way to its song.
///
/// Two things that are not the game's timing move a lane sound against its beat, and the bot reports both
/// for every press: the press comes one to two frames after the note's time on the week's clock (the bot
/// sees the frame drawn before, and the frames meet each week's notes at a phase of their own: raw week
/// means a few ms apart at 60 fps), and the sound starts beside the mixer's counted position of the song,
/// which runs up to one mixer step (about 17 ms here) behind its position between steps. Taken off, what is
/// left of every lane sound is how far the notes stand from the song's playback, which must be the song's
/// lead (the device's buffer plus the player's offset) in every play: a week clock that kept its own time
/// (the first week after a launch once stood 80 ms off) or did not follow its song is seen at once.
/// </summary>
public class BeatRecordingTests(ITestOutputHelper output)
{
    private const int Rate = 44100, Channels = 2;
    private const double Beat = 0.5;   // the shipped songs' 120 bpm
    private const string Hundred = "Hundred";   // a player's song at 100 bpm

    /// <summary>Seconds into the recording at which a sound starts in one channel (a fifteenth of its loudest peak) after at least <paramref name="quiet"/> seconds of quiet.</summary>
    public static List<double> Onsets(short[] samples, int channel, double quiet = 0.2)
    {
        int frames = samples.Length / Channels, peak = 0;
        for (int f = 0; f < frames; f++)
            peak = Math.Max(peak, Math.Abs((int)samples[f * Channels + channel]));
        int threshold = Math.Max(100, peak / 15);
        var onsets = new List<double>();
        int lastLoud = -Rate;
        for (int frame = 0; frame < frames; frame++)
        {
            if (Math.Abs((int)samples[frame * Channels + channel]) < threshold)
                continue;
            if (frame - lastLoud > Rate * quiet)
                onsets.Add(frame / (double)Rate);
            lastLoud = frame;
        }
        return onsets;
    }

    /// <summary>A 16-bit stereo WAV of <paramref name="seconds"/> with a 5 ms click at each given time in the left or the right channel.</summary>
    private static byte[] Clicks(double seconds, IEnumerable<double> left, IEnumerable<double> right)
    {
        int frames = (int)(seconds * Rate);
        var data = new short[frames * Channels];
        foreach (var (times, channel) in new[] { (left, 0), (right, 1) })
        {
            foreach (var t in times)
            {
                int start = (int)Math.Round(t * Rate);
                for (int i = 0; i < Rate / 200 && start + i < frames; i++)
                    data[(start + i) * Channels + channel] = (short)(20000 * Math.Sin(2 * Math.PI * 1000 * i / Rate));
            }
        }
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write("RIFF"u8);
            w.Write(36 + data.Length * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)Channels);
            w.Write(Rate);
            w.Write(Rate * Channels * 2);
            w.Write((short)(Channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data.Length * 2);
            foreach (var v in data)
                w.Write(v);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The shipped resources with every song a click track (its instrumental a click on every beat from
    /// the start, in the left channel; its voices silent), the lane sounds a click in the right channel
    /// and the other effects silent.
    /// </summary>
    private static string ClickTrackResources(AppRun run)
    {
        var shipped = Path.Combine(Tools.AppFolder, "resources");
        var songs = Directory.GetDirectories(Path.Combine(shipped, "songs")).Select(d => Path.GetFileName(d)!).ToList();
        var sounds = Directory.GetFiles(Path.Combine(shipped, "sounds"), "*.wav").Select(f => Path.GetFileName(f)).Where(f => f != "metronome.wav").ToList();
        var placeholders = songs.SelectMany(s => new[] { $"songs/{s}/Inst.wav", $"songs/{s}/Voices.wav" }).Concat(sounds.Select(s => $"sounds/{s}"));
        var folder = run.ResourcesWith(placeholders.Select(p => (p, "")).ToArray());
        const double length = 32;   // whole bars, so the weeks' loop keeps the beat
        var beats = Enumerable.Range(0, (int)(length / Beat)).Select(k => k * Beat).ToList();
        foreach (var song in songs)
        {
            foreach (var old in Directory.GetFiles(Path.Combine(folder, "songs", song)).Where(f => !f.EndsWith(".wav", StringComparison.Ordinal) && !f.EndsWith(".json", StringComparison.Ordinal)))
                File.Delete(old);
            File.WriteAllBytes(Path.Combine(folder, "songs", song, "Inst.wav"), Clicks(length, beats, []));
            File.WriteAllBytes(Path.Combine(folder, "songs", song, "Voices.wav"), Clicks(length, [], []));
        }
        foreach (var sound in sounds)
            File.WriteAllBytes(Path.Combine(folder, "sounds", sound), sound.StartsWith("lane_", StringComparison.Ordinal) ? Clicks(0.2, [], [0]) : Clicks(0.1, [], []));
        return folder;
    }

    /// <summary>
    /// One play as the bot reported it (a week, its part after a pause, or a free-play run): the song's lead
    /// and, pass by pass, the lateness of the press on the week's clock, how far the mixer's count of the song
    /// stood behind its estimated position then, and (filled from the recording) the lane sound's distance
    /// from the song's nearest beat or half beat, all in seconds.
    /// </summary>
    private sealed record Play(string Name, double Lead, List<double> Late, List<double> Behind)
    {
        public List<double> Heard { get; } = [];

        /// <summary>Each lane sound against its beat less the press's lateness and the mixer's lag: the notes' stand to the song.</summary>
        public List<double> Kept => Heard.Select((h, i) => h - Late[i] + Behind[i]).ToList();

        /// <summary>
        /// A sound read beside the mixer's count just as the mixer took its next step goes out a whole step
        /// (17-20 ms) later; those, at most one pass in five, are left out of <see cref="Stand"/>.
        /// </summary>
        public List<double> Steady
        {
            get
            {
                var kept = Kept;
                double median = kept.Order().ElementAt(kept.Count / 2);
                return kept.Where(k => Math.Abs(k - median) < 0.010).ToList();
            }
        }

        /// <summary>The mean stand of the notes to the song, less the lead: 0 where the notes keep to the song.</summary>
        public double Stand => Steady.Average() - Lead;

        public override string ToString() => Summary() + string.Concat(Kept.Select((k, i) => (k, i)).Where(p => !Steady.Contains(p.k))
            .Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; pass {p.i + 1} left out: heard {Heard[p.i] * 1000:0.0}, late {Late[p.i] * 1000:0.0}, mixer behind {Behind[p.i] * 1000:0.0}")));

        private string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Name}: {Heard.Count} passes, heard {Heard.Average() * 1000:0.0} ms after the beat ({Heard.Min() * 1000:0.0} to {Heard.Max() * 1000:0.0}), "
            + $"pressed {Late.Average() * 1000:0.0} ms late, less the lateness {Heard.Zip(Late, (h, l) => h - l).Average() * 1000:0.0}, "
            + $"less the mixer's lag {Kept.Average() * 1000:0.0} ({Kept.Min() * 1000:0.0} to {Kept.Max() * 1000:0.0}, {Kept.Count - Steady.Count} a step late), "
            + $"song lead {Lead * 1000:0.0}: stand {Stand * 1000:+0.0;-0.0} ms");
    }

    private static List<double> Milliseconds(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture) / 1000).ToList();

    /// <summary>The bot's plays ("bot play N, NAME: song lead L ms, K presses, late on the clock (ms) …; mixer behind (ms) …").</summary>
    private static List<Play> BotPlays(string stdout)
    {
        var plays = new List<Play>();
        foreach (var line in stdout.Split('\n').Where(l => l.StartsWith("bot play ", StringComparison.Ordinal)))
        {
            var m = System.Text.RegularExpressions.Regex.Match(line,
                @"^bot play \d+, (?<name>.+): song lead (?<lead>-?[\d.]+) ms, \d+ presses, late on the clock \(ms\) (?<late>[-\d. ]*); mixer behind \(ms\) (?<behind>[-\d. ]*)$");
            Assert.True(m.Success, line);
            plays.Add(new Play(m.Groups["name"].Value, Milliseconds(m.Groups["lead"].Value)[0], Milliseconds(m.Groups["late"].Value), Milliseconds(m.Groups["behind"].Value)));
        }
        return plays;
    }

    /// <summary>
    /// Runs the bot in the window with the click-track resources, records it, and answers its plays with the
    /// recording's lane sounds (in order, one a pass) against the nearest beat or half beat of <paramref name="beat"/> seconds.
    /// </summary>
    private List<Play> Record(AppRun run, double beat, params string[] args)
    {
        using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
        var resources = ClickTrackResources(run);
        var recorded = run.RunRecorded(pulse, ["--resources", resources, "--bot", "--frame-stats", .. args]);
        var plays = BotPlays(run.Stdout);
        var beats = Onsets(recorded, 0, quiet: 0.1);
        var lanes = Onsets(recorded, 1);
        double slowest = run.Figure("TUNARA_FRAME_P99_MS") ?? 0;
        output.WriteLine($"{string.Join(' ', args)}: p99 frame {slowest:0.0} ms, {lanes.Count} lane sounds, {beats.Count} beats");
        // A machine too loaded to keep its frames cannot tell how the game keeps time.
        Skipped.If(slowest > 25, $"the machine was too loaded to judge the timing: 99th percentile frame {slowest:0.0} ms");
        Assert.True(beats.Count > 0 && plays.Sum(p => p.Late.Count) == lanes.Count,
            $"{lanes.Count} lane sounds heard, {plays.Sum(p => p.Late.Count)} passes pressed\n{run.Report}");
        int next = 0;
        foreach (var play in plays)
        {
            foreach (var _ in play.Late)
            {
                double t = lanes[next++];
                double off = t - beats.MinBy(b => Math.Abs(b - t));
                // Notes a beat and a half apart fall on a beat and a half beat in turn.
                play.Heard.Add(off - Math.Round(off / (beat / 2)) * (beat / 2));
            }
        }
        foreach (var play in plays)
            output.WriteLine(play.ToString());
        return plays;
    }

    /// <summary>
    /// Every play stands to its song by its lead, within 3 ms (a mean of 8 to 16 presses, each measured to
    /// about ±3 ms once the frame and the mixer's step are taken off), and the plays within 3 ms of each other;
    /// no more than one pass in five of the whole recording went out a mixer step late, and no play lost more
    /// than one in four of its passes so. (A step-late pass is about one in 40: a play cut short by a pause
    /// keeps only four passes, where one of them is a chance of some 10 %, not a fault.)
    /// </summary>
    private static void AssertSameStand(List<Play> plays)
    {
        var report = string.Join("\n", plays);
        foreach (var play in plays)
        {
            Assert.True(Math.Abs(play.Stand) < 0.003, report);
            Assert.True(play.Kept.Count - play.Steady.Count <= play.Kept.Count / 4, report);
        }
        Assert.True(plays.Sum(p => p.Kept.Count - p.Steady.Count) <= plays.Sum(p => p.Kept.Count) / 5, report);
        Assert.True(plays.Max(p => p.Stand) - plays.Min(p => p.Stand) < 0.003, report);
    }

    /// <summary>Writes the player's timing offset as the settings screen saves it.</summary>
    private static void SaveOffset(AppRun run, int ms) =>
        File.WriteAllText(Path.Combine(run.DataFolder, "(PlayerSettings).ea"), $"{{\"offsetMs\":{ms}}}");

    [SoundFact]
    public void Every_week_after_launch_after_a_pause_and_after_Again_stands_the_same_way_to_its_songs_beat()
    {
        using var run = new AppRun();
        // Weeks 0 to 2 played from the launch on, week 1 paused in its middle (Esc, then Esc again to resume
        // after the count), week 3 left to be lost, then Again and week 0 once more.
        var pause = run.Write("pause.txt", "25.0 key tap Escape\n26.0 key tap Escape\n");
        var plays = Record(run, Beat, "--scene", "MHome", "--bot-loses-week", "3", "--seed", "4", "--seconds", "82", "--input-script", pause);

        var names = plays.Select(p => p.Name).ToList();
        Assert.True(names.Count >= 5 && names.Take(5).SequenceEqual(["Week 0", "Week 1", "Week 1 after a pause", "Week 2", "Week 0"]), string.Join("\n", plays));
        Assert.Equal([8, 12, 16, 8], [plays[0].Heard.Count, plays[1].Heard.Count + plays[2].Heard.Count, plays[3].Heard.Count, plays[4].Heard.Count]);
        AssertSameStand(plays.Take(5).ToList());
    }

    [SoundFact]
    public void Free_play_at_100_bpm_and_the_weeks_under_an_offset_stand_by_the_offset()
    {
        // The song heard 120 ms early: it starts that much later against the notes, past its buffer, so every
        // week starts a little in; the lane sounds then come 120 ms earlier against the beat, in every play.
        const int offset = -120;
        var plays = new List<Play>();
        using (var run = new AppRun())
        {
            SaveOffset(run, offset);
            DropSong(run, Hundred, 100, 36);
            // The window runs on wall time: a loaded machine may reach a third play's first notes before the
            // end, so the first two whole plays are the ones judged, as with the weeks below.
            var free = Record(run, 0.6, "--bot-free-play", Hundred, "--seconds", "80");
            Assert.Equal([Hundred, Hundred], free.Take(2).Select(p => p.Name));
            plays.AddRange(free.Take(2));
        }
        using (var run = new AppRun())
        {
            SaveOffset(run, offset);
            // Held early, the next week's song is not sent in past its first click: the bot reads the results
            // a second first, or that click would stand nearer the week's last pass than its own half beat.
            var weeks = Record(run, Beat, "--scene", "MHome", "--seed", "4", "--seconds", "42", "--bot-reads", "1");
            Assert.Equal(["Week 0", "Week 1"], weeks.Take(2).Select(p => p.Name));
            plays.AddRange(weeks.Take(2));
        }
        // The lead is the device's buffer (75 ms here) with the offset: below 0.
        Assert.All(plays, p => Assert.InRange(p.Lead, offset / 1000.0, offset / 1000.0 + 0.2));
        AssertSameStand(plays);
    }

    [Fact]
    public void Headless_the_bot_plays_a_players_song_on_its_grid_and_reports_each_press_within_two_frames_of_its_note()
    {
        using var run = new AppRun();
        DropSong(run, Hundred, 100, 20);
        Assert.True(run.Run(["--headless", "--bot", "--bot-free-play", Hundred, "--seconds", "30"], window: false) == 0, run.Report);
        var plays = BotPlays(run.Stdout);
        Assert.True(plays.Count >= 1 && plays.All(p => p.Name == Hundred && p.Late.Count > 0), run.Stdout);
        // The bot presses in the first frame that shows a note on its marker: the frame drawn before this one.
        Assert.All(plays.SelectMany(p => p.Late), l => Assert.InRange(l, 0, 2 / 60.0 + 1e-6));

        Assert.True(run.Run(["--headless", "--bot", "--bot-free-play", "Nowhere", "--seconds", "1"], window: false) == 2, run.Report);
        Assert.Contains("--bot-free-play Nowhere: no song of that name", run.Log);
    }

    /// <summary>A song folder of the player's, a click on every beat of <paramref name="bpm"/> from its downbeat at 0.</summary>
    private static void DropSong(AppRun run, string name, double bpm, double seconds)
    {
        var dir = Path.Combine(run.DataFolder, "songs", name);
        Directory.CreateDirectory(dir);
        double beat = 60 / bpm;
        File.WriteAllBytes(Path.Combine(dir, "Inst.wav"), Clicks(seconds, Enumerable.Range(0, (int)(seconds / beat)).Select(k => k * beat), []));
        File.WriteAllText(Path.Combine(dir, "song.json"), $"{{\"tempo\":{bpm},\"downbeat\":0}}");
    }
}
