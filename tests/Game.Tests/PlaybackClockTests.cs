namespace Game.Tests;

/// <summary>The calibration's playback clock follows a position that a mixer reports in steps.</summary>
public class PlaybackClockTests
{
    [Theory]
    [InlineData(0.0187, 60, 1.0)]    // a desktop sound server's period, frames a little uneven
    [InlineData(0.0187, 144, 1.0)]
    [InlineData(0.0100, 60, 1.0)]
    [InlineData(0.0187, 60, 0.995)]  // a device whose clock runs slow
    [InlineData(0.0187, 60, 1.005)]  // and fast
    [InlineData(0, 60, 1.0)]         // a position reported exactly (the silent backend): taken as it is
    public void The_estimate_follows_the_sound_between_the_mixers_steps_within_a_few_milliseconds(double period, int fps, double rate)
    {
        var clock = new PlaybackClock();
        var frames = new System.Random(3);
        double worst = 0, t = 0, start = 0.31, sum = 0, rawSum = 0;
        int n = 0;
        for (int i = 0; t < 8; i++)
        {
            t += 1.0 / fps * (0.75 + 0.5 * frames.NextDouble());
            // The sound as it is played, and the position as the mixer's last period reports it.
            double played = Math.Max(0, (t - start) * rate);
            double reported = period > 0 ? Math.Floor(played / period) * period : played;
            double estimate = clock.Next(reported, t);
            Assert.True(estimate >= reported, "the estimate fell behind what was reported");
            if (t > start + 1)
            {
                worst = Math.Max(worst, Math.Abs(estimate - played));
                sum += estimate - played;
                rawSum += reported - played;
                n++;
            }
        }
        // The steps alone lag the sound by half a period on average; the estimate by a fraction of that.
        var report = $"worst {worst * 1000:0.00} ms, mean {sum / n * 1000:0.00} ms, the steps alone {rawSum / n * 1000:0.00} ms";
        Assert.True(worst <= 0.008 && Math.Abs(sum / n) <= 0.004, report);
        Assert.True(Math.Abs(sum / n) <= Math.Abs(rawSum / n) / 2 + 1e-9, report);
    }
}
