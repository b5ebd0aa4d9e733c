using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tunara.EndToEnd;

/// <summary>The settings screen as a keyboard player uses it: levels, switches, toggles, saved and applied at once and at the next launch.</summary>
public class SettingsTests
{
    private const string Settings = "(PlayerSettings).ea";
    private const string Switches = "(Vexa.Audio+Data).ea";

    /// <summary>From the home screen's first focus (Start): to the Settings button beside the round switches, and open it.</summary>
    private const string OpenSettings = "1.0 key tap Down\n1.1 key tap Right\n1.2 key tap Right\n1.3 key tap Enter\n";

    private static string Taps(string key, int count, double from, double every = 0.06)
    {
        var b = new StringBuilder();
        for (int i = 0; i < count; i++)
            b.Append(CultureInfo.InvariantCulture, $"{from + i * every:0.000} key tap {key}\n");
        return b.ToString();
    }

    private static JsonElement Read(AppRun run, string document) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataFolder, document))).RootElement;

    [Fact]
    public void Sliders_agree_with_the_round_switches_and_every_setting_is_saved()
    {
        using var run = new AppRun();
        var script = OpenSettings
            + Taps("Left", 6, 1.6)                           // music to 70 %
            + "2.5 key tap Down\n" + Taps("Left", 20, 2.6)    // effects drawn down to nothing: the sound switch goes off
            + "4.0 key tap Down\n4.1 key tap Enter\n"         // fullscreen on
            + "4.4 key tap Down\n4.5 key tap Enter\n"         // reduce motion on
            + "4.8 key tap Down\n4.9 key tap Enter\n"         // screen shake off
            + "5.2 key tap Escape\n"
            + "5.6 click 210 840\n"                           // the round sound switch: on again, at the level before the slider went down
            + "6.0 quit\n";
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", run.Write("settings.txt", script)], window: false) == 0, run.Report);
        var s = Read(run, Settings);
        Assert.Equal(0.7, s.GetProperty("musicVolume").GetDouble(), 3);
        Assert.Equal(1.0, s.GetProperty("effectsVolume").GetDouble(), 3);
        Assert.True(s.GetProperty("fullscreen").GetBoolean());
        Assert.True(s.GetProperty("reduceMotion").GetBoolean());
        Assert.False(s.GetProperty("screenShake").GetBoolean());
        var switches = Read(run, Switches);
        Assert.True(switches.GetProperty("enableMusic").GetBoolean());
        Assert.True(switches.GetProperty("enableSound").GetBoolean());

        // The slider alone turns the switch off, and the next launch reads it so.
        var off = OpenSettings + Taps("Left", 20, 1.6) + "3.2 key tap Escape\n3.6 quit\n";
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", run.Write("off.txt", off)], window: false) == 0, run.Report);
        Assert.False(Read(run, Switches).GetProperty("enableMusic").GetBoolean());
        Assert.Equal(0.7, Read(run, Settings).GetProperty("musicVolume").GetDouble(), 3);
    }

    /// <summary>
    /// Fullscreen saved, then a launch in the window: the scene asks for it before the window is there
    /// (its first starts run while the window opens), and the window takes it; the setting stays saved.
    /// </summary>
    [WindowFact]
    public void A_saved_fullscreen_is_taken_by_the_window_at_the_next_launch_and_stays_saved()
    {
        using var run = new AppRun();
        var on = OpenSettings + "1.6 key tap Down\n1.7 key tap Down\n1.8 key tap Enter\n2.1 key tap Escape\n2.4 quit\n";
        Assert.True(run.Run(["--headless", "--scene", "MHome", "--input-script", run.Write("on.txt", on)], window: false) == 0, run.Report);
        Assert.True(Read(run, Settings).GetProperty("fullscreen").GetBoolean());

        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--seconds", "2", "--screenshot-at", "1.5:shot.png"]) == 0, run.Report);
        Assert.True(Read(run, Settings).GetProperty("fullscreen").GetBoolean(), run.Report);
        // The whole screen of the test's display, not the window's own size.
        var png = File.ReadAllBytes(Path.Combine(run.DataFolder, "shot.png"));
        Assert.Equal((1280, 1024), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    /// <summary>The song's level over the last second and a half of a recording (the song alone by then).</summary>
    private static double SongLevel(short[] samples)
    {
        int tail = (int)(1.5 * 44100) * 2;
        return SoundLevel.PeakWindowRms(samples.Length > tail ? samples[^tail..] : samples);
    }

    [SoundFact]
    public void The_music_volume_applies_at_once_and_after_a_relaunch()
    {
        // Start is at the centre of its button, tap to play anywhere in the middle of the playfield.
        const string play = "2.0 click 270 660\n2.6 click 270 480\n5.3 quit\n";
        double full, lowered, relaunched;
        using (var run = new AppRun())
        using (var pulse = new PulseServer(Path.Combine(run.Root, "pulse")))
        {
            pulse.StartRecording();
            Assert.True(run.Run(["--scene", "MHome", "--seed", "5", "--input-script", run.Write("full.txt", play)], pulse: pulse) == 0, run.Report);
            full = SongLevel(pulse.StopRecording());
        }
        using var tuned = new AppRun();
        using (var pulse = new PulseServer(Path.Combine(tuned.Root, "pulse1")))
        {
            // By pointer, as a slow frame cannot fold clicks: the Settings button, the middle of the music slider, Esc.
            // Late enough that the first frames' loading cannot fold the first clicks into one frame.
            var script = "2.0 click 460 840\n2.6 click 320 128\n3.2 key tap Escape\n"
                + "3.8 click 270 660\n4.4 click 270 480\n7.1 quit\n";
            pulse.StartRecording();
            Assert.True(tuned.Run(["--scene", "MHome", "--seed", "5", "--input-script", tuned.Write("half.txt", script)], pulse: pulse) == 0, tuned.Report);
            lowered = SongLevel(pulse.StopRecording());
        }
        using (var pulse = new PulseServer(Path.Combine(tuned.Root, "pulse2")))
        {
            pulse.StartRecording();
            Assert.True(tuned.Run(["--scene", "MHome", "--seed", "5", "--input-script", tuned.Write("again.txt", play)], pulse: pulse) == 0, tuned.Report);
            relaunched = SongLevel(pulse.StopRecording());
        }
        var report = $"full {full:0.0000}, at 50 %: {lowered:0.0000}, after a relaunch {relaunched:0.0000}";
        Assert.True(full > 0.02, report);
        Assert.InRange(lowered / full, 0.3, 0.7);
        Assert.InRange(relaunched / full, 0.3, 0.7);
    }
}
