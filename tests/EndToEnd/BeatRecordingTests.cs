using Xunit.Abstractions;

namespace Tunara.EndToEnd;

/// <summary>
/// By ear, in the real window: the songs are click tracks (a click on every beat, in the left channel
/// only) and the lane sounds clicks in the right channel only; the bot presses each lane in the first
/// frame that shows its note on the marker. The recording then gives, note by note, how far each lane
/// sound falls from the song's beat, and every week must stand the same way to its song.
/// </summary>
public class BeatRecordingTests(ITestOutputHelper output)
{
    private const int Rate = 44100, Channels = 2;
    private const double Beat = 0.5;   // the shipped songs' 120 bpm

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
    /// The lane sounds of a recording grouped into weeks (a pause of more than 1.8 s between two passes
    /// starts the next week), each as its offsets in seconds from the song's nearest beat or half beat.
    /// </summary>
    private static List<List<double>> WeekOffsets(short[] recorded)
    {
        var beats = Onsets(recorded, 0, quiet: 0.1);
        var lanes = Onsets(recorded, 1);
        var weeks = new List<List<double>>();
        double last = double.NegativeInfinity;
        foreach (var t in lanes)
        {
            if (t - last > 1.8)
                weeks.Add([]);
            last = t;
            double nearest = beats.MinBy(b => Math.Abs(b - t));
            // The weeks of 2½ and 1½ beats put every other note on a half beat.
            double off = t - nearest;
            weeks[^1].Add(off - Math.Round(off / (Beat / 2)) * (Beat / 2));
        }
        return weeks;
    }

    [SoundFact]
    public void Every_week_after_launch_and_after_Again_stands_the_same_way_to_its_songs_beat()
    {
        using var run = new AppRun();
        using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
        var resources = ClickTrackResources(run);
        // Weeks 0 to 2 played from the launch on, week 3 left to be lost, then Again and week 0 once more.
        var recorded = run.RunRecorded(pulse, "--resources", resources, "--scene", "MHome", "--bot", "--bot-loses-week", "3",
            "--seed", "4", "--seconds", "77", "--frame-stats");
        var weeks = WeekOffsets(recorded);
        var report = string.Join("\n", weeks.Select((w, i) =>
            $"week {i}: {w.Count} passes, mean {w.Average() * 1000:0.0} ms, from {w.Min() * 1000:0.0} to {w.Max() * 1000:0.0} ms"));
        output.WriteLine(report);
        double slowest = run.Figure("TUNARA_FRAME_P99_MS") ?? 0;
        output.WriteLine($"p99 frame {slowest:0.0} ms");
        // A frame (16.7 ms at 60 fps) and the sound device's period both quantise when a pass is heard. A
        // machine too loaded to keep its frames cannot tell how the game keeps time.
        Skipped.If(slowest > 25, $"the machine was too loaded to judge the timing: 99th percentile frame {slowest:0.0} ms\n{report}");

        Assert.True(weeks.Count >= 4, $"{report}\n{run.Report}");
        // The first three weeks after the launch and the first after Again, whole.
        Assert.Equal([8, 12, 16, 8], weeks.Take(4).Select(w => w.Count));
        var means = weeks.Take(4).Select(w => w.Average()).ToList();
        foreach (var week in weeks.Take(4))
            Assert.True(week.All(o => Math.Abs(o - week.Average()) < 0.035), report);
        // The same delay from every beat to its lane sound in every week, the first after the launch (the
        // device then just starting) too: here 90-100 ms, the device's buffer and a frame. Each week's notes
        // meet the frames at a phase of their own, so the bot's press comes up to a frame (16.7 ms) later in
        // one week than in another; a week that kept other time (the first one was 80 ms off) is well past that.
        Assert.True(means.Max() - means.Min() < 0.025, report);
    }
}
