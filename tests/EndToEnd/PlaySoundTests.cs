namespace Tunara.EndToEnd;

/// <summary>The shipped game's sound in the real window: the songs, the lane sound of a pass, and the two saved switches.</summary>
public class PlaySoundTests
{
    private const string Switches = "(Vexa.Audio+Data).ea";

    /// <summary>Start, tap to play and, if asked, press every lane when the first note reaches its marker.</summary>
    private static double Play(AppRun run, PulseServer pulse, bool pass) => Level(PlayRecording(run, pulse, pass));

    private static double Level(short[] samples) => SoundLevel.PeakWindowRms(samples);

    /// <summary>The part of a recording from 1.3 s after the first sound (the Start button's click at 1.0 s) on: where a pass around 6.1 s sounds (the first note reaches its marker 4.5 s after tap-to-play at 1.6 s).</summary>
    private static double LevelAfterStart(short[] samples)
    {
        int onset = Array.FindIndex(samples, v => Math.Abs((int)v) > 1000);
        if (onset < 0)
            return 0;
        int from = Math.Min(samples.Length, onset + (int)(1.3 * 44100) * 2);
        return SoundLevel.PeakWindowRms(samples[from..]);
    }

    private static short[] PlayRecording(AppRun run, PulseServer pulse, bool pass)
    {
        var script = "1.0 key tap Enter\n1.6 key tap Enter\n" +
            (pass ? string.Concat(new[] { "5.98", "6.22" }.SelectMany(t => new[] { "D", "F", "J", "K" }.Select(k => $"{t} key tap {k}\n"))) : "") + "6.7 quit\n";
        pulse.StartRecording();
        Assert.True(run.Run(["--scene", "MHome", "--seed", "5", "--input-script", run.Write("play.txt", script)], pulse: pulse) == 0, run.Report);
        return pulse.StopRecording();
    }

    private static void WriteSwitches(AppRun run, bool music, bool sound)
    {
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, Switches),
            $"{{\"enableMusic\":{(music ? "true" : "false")},\"enableSound\":{(sound ? "true" : "false")}}}");
    }

    [SoundFact]
    public void The_song_is_heard_during_play_and_with_music_off_only_a_pass_makes_a_sound()
    {
        var levels = new List<(string Case, double Level)>();
        foreach (var (music, pass) in new[] { (true, false), (false, false), (false, true) })
        {
            using var run = new AppRun();
            using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
            WriteSwitches(run, music, sound: true);
            // After the Start button's click: the song, or silence, or the lane sound of the pass.
            levels.Add(($"music {(music ? "on" : "off")}, {(pass ? "a pass" : "no pass")}", LevelAfterStart(PlayRecording(run, pulse, pass))));
        }
        var report = string.Join(", ", levels.Select(l => $"{l.Case}: {l.Level:0.0000}"));
        Assert.True(levels[0].Level > 0.02, report);
        Assert.True(levels[1].Level < 0.001, report);
        Assert.True(levels[2].Level > 0.005, report);
    }

    [SoundFact]
    public void The_home_screen_switches_silence_sound_and_music_and_persist_to_the_next_launch()
    {
        using var run = new AppRun();
        using (var pulse = new PulseServer(Path.Combine(run.Root, "pulse1")))
        {
            // The sound and music switches sit left and right below the Start button.
            pulse.StartRecording();
            Assert.True(run.Run(["--scene", "MHome", "--input-script", run.Write("off.txt", "0.8 click 210 840\n1.2 click 330 840\n1.8 quit\n")], pulse: pulse) == 0, run.Report);
            pulse.StopRecording();
        }
        var saved = File.ReadAllText(Path.Combine(run.DataFolder, Switches));
        Assert.Equal("{\"enableMusic\":false,\"enableSound\":false}", saved);
        using var next = new PulseServer(Path.Combine(run.Root, "pulse2"));
        var level = Play(run, next, pass: true);
        Assert.True(level < 0.001, $"next launch with both switches off: {level:0.0000}\n{run.Report}");
    }
}
