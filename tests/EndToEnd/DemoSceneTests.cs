namespace Tunara.EndToEnd;

/// <summary>The demo scene in a real window: known widgets in their colours, a click that changes the picture, sound on the null sink.</summary>
public class DemoSceneTests
{
    // Where the demo scene puts its lamp and button in the 540×960 window, and their colours.
    private static readonly (int X, int Y) Lamp = (270, 360), Button = (150, 870);
    private static readonly (byte, byte, byte) LampOff = (38, 51, 191), LampOn = (242, 191, 26), ButtonGreen = (51, 158, 128);

    [WindowFact]
    public void AClickOnTheButtonSwitchesTheLamp()
    {
        using var run = new AppRun();
        var script = run.Write("click.txt", "1.0 click 270 840\n2.0 quit\n");
        Assert.True(run.Run(["--scene", "Demo", "--no-audio", "--input-script", script, "--screenshot-at", "0.7:before.png", "--screenshot-at", "1.6:after.png"]) == 0, run.Report);
        var before = PngImage.Load(run.Shot("before.png"));
        var after = PngImage.Load(run.Shot("after.png"));
        Assert.True(before.IsNear(Lamp.X, Lamp.Y, LampOff), $"lamp before: {before[Lamp.X, Lamp.Y]}");
        Assert.True(before.IsNear(Button.X, Button.Y, ButtonGreen), $"button: {before[Button.X, Button.Y]}");
        Assert.True(after.IsNear(Lamp.X, Lamp.Y, LampOn), $"lamp after: {after[Lamp.X, Lamp.Y]}");
        Assert.True(before.CountDifferences(after) > 220 * 220 / 2);
    }

    [WindowFact]
    public void TheKeyboardTogglesTheLampAndF3ShowsTheOverlay()
    {
        using var run = new AppRun();
        var script = run.Write("keys.txt", "0.5 key tap Space\n0.5 key tap F3\n");
        Assert.True(run.Run(["--scene", "Demo", "--no-audio", "--seconds", "1.6", "--input-script", script, "--screenshot-at", "1.3:keys.png"]) == 0, run.Report);
        var shot = PngImage.Load(run.Shot("keys.png"));
        Assert.True(shot.IsNear(Lamp.X, Lamp.Y, LampOn), $"lamp: {shot[Lamp.X, Lamp.Y]}");
        // The overlay's dark panel sits in the bottom-left corner over the scene's background, clear of the bars at the top.
        // Its translucent black leaves a third of the backdrop beside it.
        var (inside, beside) = (shot[300, 948], shot[480, 948]);
        Assert.True(inside.B * 2 < beside.B && inside.R * 2 < beside.R + 4, $"overlay: {inside}, beside it: {beside}");
    }

    [SoundFact]
    public void TheLoopingClipSoundsAndNoAudioIsSilent()
    {
        var levels = new Dictionary<bool, double>();
        foreach (var noAudio in new[] { false, true })
        {
            using var run = new AppRun();
            using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
            pulse.StartRecording();
            string[] args = noAudio ? ["--scene", "Demo", "--no-audio", "--seconds", "2.5"] : ["--scene", "Demo", "--seconds", "2.5"];
            Assert.True(run.Run(args, pulse: pulse) == 0, run.Report);
            var samples = pulse.StopRecording();
            Assert.True(samples.Length > 44100, $"the recording holds {samples.Length} samples\n{run.Report}");
            levels[noAudio] = SoundLevel.PeakWindowRms(samples);
        }
        Assert.True(levels[false] > 0.02, $"playing: peak RMS {levels[false]:0.0000}");
        Assert.True(levels[true] < 0.001, $"--no-audio: peak RMS {levels[true]:0.0000}");
    }
}
