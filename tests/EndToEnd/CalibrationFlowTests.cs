using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tunara.EndToEnd;

/// <summary>The calibration as a keyboard player reaches it from the boot scene: measure, keep, and the offset is saved.</summary>
public class CalibrationFlowTests
{
    [Fact]
    public void From_the_boot_scene_the_keyboard_opens_the_calibration_and_Keep_saves_the_measured_offset()
    {
        using var run = new AppRun();
        // Accept the policy; once the home screen is up (headless, the scene is read at a frame's work step,
        // so it is up 2.6 s in on every machine, however busy), from Start:
        // down to the round switches, right past Settings to Calibrate, open it (the ticks start at the
        // key's release). Then Space 40 ms after each tick past the count-in, and Enter on the result,
        // where the focus waits on Keep.
        const double open = 4.45, lag = 0.040;
        var s = new StringBuilder("1.0 key tap Enter\n4.0 key tap Down\n4.1 key tap Right\n4.2 key tap Right\n4.3 key tap Right\n4.4 key tap Enter\n");
        for (int beat = 2; beat < 18; beat++)
            s.Append(CultureInfo.InvariantCulture, $"{open + beat * 0.5 + lag:0.000} key tap Space\n");
        s.Append("14.0 key tap Enter\n14.5 quit\n");
        Assert.True(run.Run(["--headless", "--input-script", run.Write("calibrate.txt", s.ToString())], window: false) == 0, run.Report);

        Assert.Contains("Calibration: mean +", run.Log);
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataFolder, "(PlayerSettings).ea"))).RootElement;
        // Presses are seen at the frame after them, on a 60 fps clock: up to a frame later than sent.
        Assert.InRange(settings.GetProperty("offsetMs").GetInt32(), 40, 60);
    }
}
