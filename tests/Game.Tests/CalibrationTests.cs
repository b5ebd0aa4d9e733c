using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The calibration screen measures presses against the metronome as heard (its position less the
/// device's buffer) and keeps the mean as the player's offset, saved with the settings.
/// </summary>
[Collection(GameStatics.Name)]
public class CalibrationTests
{
    // Milliseconds each press lands off its tick, beyond the player's steady lag.
    private static readonly int[] Jitter = [6, -4, 2, -7, 5, -1, 3, 200, -6, 4, -2, 7, -5, 1, -3, 0];

    private static bool FocusShown() => SceneObject.Find("FocusFrame") is { ActiveInHierarchy: true };

    [Fact]
    public void Presses_at_a_steady_lag_give_that_mean_and_spread_and_Keep_saves_it_as_the_offset()
    {
        const double lag = 0.040, device = 0.030;
        using var g = new ShippedGame(frame: 0.002f);
        g.Audio.OutputLatency = (float)device;
        Click(g, SceneObject.Find("CalibrateButton")!);
        var screen = SceneObject.FindFirst<CalibrationScreen>()!;
        Assert.True(CalibrationScreen.Listening);
        var ticks = screen.Ticks!;
        float length = ticks.clip!.Length;

        // Two presses in the count-in, which take nothing; then one press a tick, one of them far off.
        var pressAt = new List<double> { 0.02, CalibrationScreen.Beat + 0.02 };
        for (int k = 0; k < Jitter.Length; k++)
            pressAt.Add((CalibrationScreen.CountIn + k) * CalibrationScreen.Beat + lag + Jitter[k] / 1000.0);
        int next = 0, loops = 0;
        float last = 0;
        while (CalibrationScreen.Listening)
        {
            if (ticks.time < last)
                loops++;
            last = ticks.time;
            double heard = loops * (double)length + ticks.time - device;
            if (next < pressAt.Count && heard >= pressAt[next])
            {
                g.Engine.Input.Enqueue(InputEvent.KeyPress(next % 2 == 0 ? Key.Space : Key.J));
                g.Engine.Input.Enqueue(InputEvent.KeyRelease(next % 2 == 0 ? Key.Space : Key.J));
                next++;
            }
            g.Step();
            Assert.True(heard < CalibrationScreen.MaxBeats * CalibrationScreen.Beat + 1, "the measurement did not end");
            // Enter and Space are presses on the tick while it listens, so no button shows the focus.
            Assert.False(FocusShown(), "a focus frame is shown while the calibration listens");
        }

        var steady = Jitter.Where(j => j < 100).Select(j => lag + j / 1000.0).ToList();
        double mean = steady.Average();
        double spread = Math.Sqrt(steady.Sum(o => (o - mean) * (o - mean)) / steady.Count);
        var result = screen.Result!.Value;
        Assert.Equal(Jitter.Length, screen.Offsets.Count);
        Assert.Equal((steady.Count, 1), (result.Kept, result.Ignored));
        // A press is enqueued in the frame after it falls due and judged against the next frame's position:
        // up to two 2 ms frames late.
        Assert.InRange(result.Mean, mean, mean + 0.005);
        Assert.InRange(result.Spread, spread - 0.0015, spread + 0.0015);
        Assert.False(ticks.isPlaying, "the metronome ticks on after the measurement");

        // The buttons wait a moment, so a late press meant for a tick does not keep or leave.
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Enter));
        g.Step();
        Assert.True(screen.Object.ActiveSelf);
        for (int i = 0; i < (int)(CalibrationScreen.ButtonsAfter / 0.002f) + 50; i++)
            g.Step();
        Assert.True(FocusShown() && KeyboardFocus.FocusedButton == screen.KeepButton, "the focus is not on Keep once the result shows");
        Click(g, screen.KeepButton!.Object);
        int kept = (int)Math.Round(result.Mean * 1000);
        Assert.Equal(kept, PlayerSettings.instance.offsetMs);
        Assert.Equal(kept, Vexa.File.Open<PlayerSettings>("").offsetMs);

        // Esc leaves to the home screen, and pauses nothing.
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        g.Step();
        g.Step();
        Assert.False(screen.Object.ActiveSelf);
        Assert.True(g.Ui.homeScreen!.ActiveInHierarchy);
        Assert.Equal(GameState.START, g.Game.gameState);
    }

    [Theory]
    [InlineData(new[] { 40, 42, 38, 41, 39, 40 }, 40.0, 6, 0)]
    [InlineData(new[] { 199, 200, 199, 200, 199, 200 }, 199.5, 6, 0)]
    [InlineData(new[] { 205, 212, 210, 207, 204, 209 }, double.NaN, 0, 0)] // halfway between ticks: early or late cannot be told
    [InlineData(new[] { -233, -233, -233, -233, -233, -233 }, double.NaN, 0, 0)]
    [InlineData(new[] { 40, 42, 38, 41, 39, 40, -230, 180 }, 40.0, 6, 2)]
    [InlineData(new[] { 40, 42, 38, 41, 39 }, double.NaN, 0, 0)] // too few presses for a result
    [InlineData(new[] { 40, 42, 38, 41, 39, 52 }, 42.0, 6, 0)]  // steady presses: one 11.5 ms off the median stays inside the 30 ms, and the result is their mean
    [InlineData(new[] { 0, 20, -20, 40, -40, 10, -10, 120 }, 0.0, 7, 1)] // a wide spread: the bound is 3 robust deviations (67 ms), past 30 ms
    public void Outliers_are_left_out_and_too_few_presses_give_no_result(int[] ms, double mean, int kept, int ignored)
    {
        var result = CalibrationResult.Of(ms.Select(m => m / 1000.0).ToList());
        if (double.IsNaN(mean))
        {
            Assert.Null(result);
            return;
        }
        Assert.Equal(mean, result!.Value.Mean * 1000, 6);
        Assert.Equal((kept, ignored), (result.Value.Kept, result.Value.Ignored));
    }

    public static TheoryData<string, double[], int, int> Pressings => new()
    {
        // what, the presses heard (seconds from the first tick), offsets kept, ticks left out
        { "one a tick", [.. Enumerable.Range(0, 10).Select(k => k * CalibrationScreen.Beat + 0.04)], 8, 0 },
        { "a double press on one tick", [.. Enumerable.Range(0, 10).Select(k => k * CalibrationScreen.Beat + 0.04), 5 * CalibrationScreen.Beat + 0.09], 7, 1 },
        { "mashing: 1,000 presses 10 ms apart", [.. Enumerable.Range(0, 1000).Select(i => i * 0.010)], 0, 19 },
    };

    [Theory]
    [MemberData(nameof(Pressings))]
    public void A_tick_pressed_more_than_once_counts_none_of_its_presses(string what, double[] heard, int kept, int crowded)
    {
        var presses = new TickPresses();
        foreach (var t in heard.Order())
            presses.Add(t);
        Assert.True(presses.Offsets.Count == kept, what);
        Assert.Equal(crowded, presses.Crowded);
        Assert.All(presses.Offsets, o => Assert.Equal(0.04, o, 6));
        if (kept == 0)
            Assert.Null(CalibrationResult.Of(presses.Offsets));
    }

    [Fact]
    public void The_settings_offset_row_steps_by_5_ms_or_1_with_Shift_or_25_with_Control_within_bounds_and_Calibrate_returns_to_settings()
    {
        using var g = new ShippedGame();
        Click(g, SceneObject.Find("SettingsButton")!);
        var settings = SceneObject.FindFirst<SettingsScreen>()!;
        var more = SceneObject.Find("OffsetMore")!;
        var less = SceneObject.Find("OffsetLess")!;
        var value = SceneObject.Find("OffsetValue")!.GetComponent<TextLabel>()!;
        Click(g, more);
        Click(g, more);
        Assert.Equal((10, "+10 ms"), (PlayerSettings.instance.offsetMs, value.text));
        foreach (var (modifier, step) in new[] { (Key.LeftShift, 1), (Key.LeftControl, 25) })
        {
            g.Engine.Input.Enqueue(InputEvent.KeyPress(modifier));
            g.Step();
            int before = PlayerSettings.instance.offsetMs;
            Click(g, less);
            g.Engine.Input.Enqueue(InputEvent.KeyRelease(modifier));
            g.Step();
            Assert.Equal(before - step, PlayerSettings.instance.offsetMs);
        }
        Assert.Equal(-16, Vexa.File.Open<PlayerSettings>("").offsetMs);
        Assert.Equal("−16 ms", value.text);
        PlayerSettings.instance.offsetMs = PlayerSettings.MaxOffsetMs - 2;
        Click(g, more);
        Assert.Equal(PlayerSettings.MaxOffsetMs, PlayerSettings.instance.offsetMs);

        // Calibrate opens over the settings; Esc there leaves the settings open, as they were.
        Click(g, SceneObject.Find("Calibrate")!);
        var calibration = SceneObject.FindFirst<CalibrationScreen>()!;
        Assert.True(CalibrationScreen.Listening);
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        g.Step();
        g.Step();
        Assert.False(calibration.Object.ActiveSelf);
        Assert.True(settings.Object.ActiveSelf, "Esc in the calibration closed the settings too");
    }

    private static void Click(ShippedGame g, SceneObject widget) => g.Click(widget);
}
