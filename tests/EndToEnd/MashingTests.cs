using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tunara.EndToEnd;

/// <summary>Every lane pressed over and over through a chart of ours: it takes the notes, but early and badly.</summary>
public class MashingTests
{
    // All four lanes down every 60 ms (up 30 ms later) from the given phase, for longer than any Medium chart of ours.
    private static string Mash(double phase)
    {
        var text = new StringBuilder();
        string[] lanes = ["Left", "Up", "Down", "Right"];
        for (int i = 0; phase + i * 0.06 < 95; i++)
        {
            double t = phase + i * 0.06;
            foreach (var lane in lanes)
                text.Append(CultureInfo.InvariantCulture, $"{t:0.000} key down {lane}\n");
            foreach (var lane in lanes)
                text.Append(CultureInfo.InvariantCulture, $"{t + 0.03:0.000} key up {lane}\n");
        }
        return text.ToString();
    }

    [Theory]
    [InlineData("CircuitComet", 0.0)]
    [InlineData("LanternDrift", 0.02)]
    [InlineData("PocketSunrise", 0.04)]
    public void Mashing_every_lane_through_a_medium_chart_stays_under_half_accuracy_and_never_builds_a_combo_of_ten(string song, double phase)
    {
        using var run = new AppRun();
        var script = run.Write("mash.txt", Mash(phase));
        var file = Path.Combine(Tools.AppFolder, "resources", "songs", song, song + ".sm");
        Assert.True(run.Run(["--play", file, "--chart", "Medium", "--headless", "--no-audio", "--input-script", script], window: false) == 0, run.Report);
        var line = Regex.Match(run.Log, "run: [^\n]*").Value;
        var m = Regex.Match(line, @"accuracy (?<acc>[0-9.]+)%, best combo (?<combo>\d+), .* notes (?<notes>\d+), .*OOPS (?<oops>\d+)");
        Assert.True(m.Success, line);
        double accuracy = double.Parse(m.Groups["acc"].Value, CultureInfo.InvariantCulture);
        int combo = int.Parse(m.Groups["combo"].Value, CultureInfo.InvariantCulture);
        Assert.True(accuracy < 50 && combo < 10, line);
        // The presses took the notes (a mash misses none of them), each in a poor tier, never on time.
        Assert.Equal("0", m.Groups["oops"].Value);
        Assert.Contains("SPOT ON 0, NEAT 0,", line);
    }
}
