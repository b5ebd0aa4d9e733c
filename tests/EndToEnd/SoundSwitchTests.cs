/*
 * Launches the app once per switch state with the same fixture and the same single click, so the
 * saved enableSound flag is the only difference between the two recordings compared.
 */
namespace Tunara.EndToEnd;

/// <summary>The saved sound switch in the real window: a button's effect is heard only while sound is on.</summary>
public class SoundSwitchTests
{
    [SoundFact]
    public void A_button_sound_is_silent_with_sound_switched_off_in_the_saved_document_and_heard_with_it_on()
    {
        var levels = new Dictionary<bool, double>();
        foreach (var soundOn in new[] { true, false })
        {
            // Disposed at the end of each pass in reverse order, the server before the run whose
            // root holds its folder.
            using var run = new AppRun();
            using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
            var resources = run.ResourcesWithFolder(Path.Combine(AppContext.BaseDirectory, "gamefixture"));
            Directory.CreateDirectory(run.DataFolder);
            File.WriteAllText(Path.Combine(run.DataFolder, "(Vexa.Audio+Data).ea"),
                soundOn ? """{"enableMusic":true,"enableSound":true}""" : """{"enableMusic":true,"enableSound":false}""");
            var script = run.Write("start.txt", "1.0 click 270 480\n2.5 quit\n");
            pulse.StartRecording();
            Assert.True(run.Run(["--resources", resources, "--input-script", script], pulse: pulse) == 0, run.Report);
            levels[soundOn] = SoundLevel.PeakWindowRms(pulse.StopRecording());
        }
        Assert.True(levels[true] > 0.01, $"sound on: peak RMS {levels[true]:0.0000}");
        // Silence counts only because the sound-on pass proved the click audible; 0.001 of full
        // scale is about 33 of 32768 sample steps.
        Assert.True(levels[false] < 0.001, $"sound off: peak RMS {levels[false]:0.0000}");
    }
}
