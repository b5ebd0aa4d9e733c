using Xunit.Abstractions;

namespace Tunara.EndToEnd;

/// <summary>
/// By ear, in the real window: the bot presses each lane in the first frame that shows its note on the
/// marker, and the recorded lane sounds must keep the song's beat, note after note.
/// </summary>
public class BeatRecordingTests(ITestOutputHelper output)
{
    private const int Rate = 44100, Channels = 2;

    /// <summary>Seconds into the recording at which a sound starts (a fifteenth of the loudest peak) after at least 0.2 s of quiet.</summary>
    public static List<double> Onsets(short[] samples)
    {
        int threshold = Math.Max(100, samples.Length == 0 ? 0 : samples.Max(v => Math.Abs((int)v)) / 15);
        var onsets = new List<double>();
        int lastLoud = -Rate;
        for (int frame = 0; frame < samples.Length / Channels; frame++)
        {
            int level = Math.Max(Math.Abs((int)samples[frame * Channels]), Math.Abs((int)samples[frame * Channels + 1]));
            if (level < threshold)
                continue;
            if (frame - lastLoud > Rate / 5)
                onsets.Add(frame / (double)Rate);
            lastLoud = frame;
        }
        return onsets;
    }

    [SoundFact]
    public void The_lane_sounds_of_a_player_on_the_beat_keep_the_songs_beat_within_two_frames()
    {
        using var run = new AppRun();
        using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
        // The song plays muted, so the recording holds the button and lane sounds alone.
        run.SaveSoundSwitches(music: false, sound: true);
        var recorded = run.RunRecorded(pulse, "--scene", "MHome", "--bot", "--seed", "4", "--seconds", "19", "--frame-stats");
        var onsets = Onsets(recorded);

        // The Start button's sound, then the eight passes of week 0, a note every 1.5 s (three beats at 120 bpm).
        Assert.True(onsets.Count >= 9, $"{recorded.Length} samples, peak {(recorded.Length == 0 ? 0 : recorded.Max(v => Math.Abs((int)v)))}; onsets at {string.Join(", ", onsets.Select(o => o.ToString("0.000")))}\n{run.Report}");
        var lanes = onsets.Skip(1).Take(8).ToList();
        double phase = lanes.Select((t, i) => t - 1.5 * i).Average();
        var offsets = lanes.Select((t, i) => t - 1.5 * i - phase).ToList();
        double worst = offsets.Max(Math.Abs);
        output.WriteLine($"lane onsets off the beat, ms: {string.Join(" ", offsets.Select(o => (o * 1000).ToString("0.0")))}; worst {worst * 1000:0.0} ms");
        // A frame (16.7 ms at 60 fps) and the sound device's period both quantise when a pass is heard. A
        // machine too loaded to keep its frames (the week clock then follows the song by resyncs of up to
        // 0.1 s) is reported, not judged.
        double slowest = run.Figure("TUNARA_FRAME_P99_MS") ?? 0;
        output.WriteLine($"p99 frame {slowest:0.0} ms");
        if (slowest > 25)
            return;
        Assert.True(worst < 0.035, $"worst {worst * 1000:0.0} ms: {string.Join(" ", offsets.Select(o => (o * 1000).ToString("0.0")))}");
    }
}
