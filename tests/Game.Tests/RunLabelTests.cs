using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// What the run of weeks says between its weeks and at its end, the tap-to-play hint's keys, and the
/// calibration's buttons, which a press meant for a tick never presses.
/// </summary>
[Collection(GameStatics.Name)]
public class RunLabelTests
{
    private static TextLabel Label(string name) => SceneObject.Find(name)!.GetComponent<TextLabel>()!;

    private static void Press(ShippedGame g, Key key)
    {
        g.Engine.Input.Enqueue(InputEvent.KeyPress(key));
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(key));
        g.Step();
    }

    [Fact]
    public void After_the_last_week_the_panel_shows_Week_0_with_its_own_target_and_a_run_over_in_the_next_round_says_so()
    {
        using var g = new ShippedGame();
        g.PlayWeek(2);
        g.Game.NotesPass = g.Game.listWeeks[2].maxNote;      // week 2 complete: week 3 comes
        g.Step();
        g.Ui.OnClick_NextWeek();
        g.Step();
        Assert.Equal("Week 3", g.Ui.weekText!.text);
        Assert.Equal($"0 / {g.Game.listWeeks[3].maxNote}", Label("PassSliderCount").text);
        Assert.Equal((0f, g.Game.listWeeks[3].maxNote), (g.Ui.notePass!.value, g.Ui.notePass.maxValue));

        int last = g.Game.listWeeks.Count - 1;
        g.Ui.OnClick_TapToPlay();
        g.Game.week = last;                                   // straight on to the last week
        g.Game.NotesPass = g.Game.listWeeks[3].maxNote;
        g.Step();
        g.Ui.OnClick_NextWeek();
        g.Ui.OnClick_TapToPlay();
        g.Game.NotesPass = g.Game.listWeeks[last].maxNote;   // the last week complete: Week 0 comes, of round 2
        g.Step();
        g.Ui.OnClick_NextWeek();
        g.Step();
        Assert.Equal("Week 0", g.Ui.weekText!.text);
        Assert.Equal($"0 / {g.Game.listWeeks[0].maxNote}", Label("PassSliderCount").text);
        Assert.Equal("0 / 4", Label("MissSliderCount").text);

        g.Ui.OnClick_TapToPlay();
        g.Step();
        g.Game.NotesMiss = GameControllerTunara.MaxNotesMiss;
        for (int i = 0; i < 200 && !g.Ui.endGameScreen!.ActiveInHierarchy; i++)
            g.Step();
        Assert.StartsWith("reached Week 0 of round 2\n", Label("EndResults").text);
    }

    [Fact]
    public void The_tap_to_play_hint_names_the_lanes_keys_as_bound_and_the_pad_once_it_is_used()
    {
        using var g = new ShippedGame();
        g.Ui.OnClick_Start();
        g.Step();
        var hint = Label("TapHint");
        Assert.Equal("← ↑ ↓ → or D F J K · press when a note covers its marker", hint.text);
        // Written when the panel comes up, not again at every frame it waits.
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(g.Step, 60));
        Assert.True(g.Ui.tapToPlayPanel!.ActiveInHierarchy);
        Assert.True(LaneBindings.Rebind(InputActions.LaneLeft, 1, Key.A, out _));
        Assert.True(LaneBindings.Rebind(InputActions.LaneRight, 0, Key.L, out _));
        g.Step();
        Assert.Equal("← ↑ ↓ L or A F J K · press when a note covers its marker", hint.text);
        g.Engine.Input.Enqueue(InputEvent.PadPress(PadButton.Start));
        g.Engine.Input.Enqueue(InputEvent.PadRelease(PadButton.Start));
        g.Step();
        g.Step();
        Assert.Equal("← ↑ ↓ L or A F J K or the pad · press when a note covers its marker", hint.text);
    }

    [Fact]
    public void Presses_on_after_the_last_tick_never_press_Keep_and_the_buttons_come_once_they_pause()
    {
        using var g = new ShippedGame(frame: 0.005f);
        var open = SceneObject.Find("CalibrateButton")!.GetComponent<RectLayout>()!.ScreenRect.Center;
        g.Engine.Input.Enqueue(InputEvent.Down(open.X, open.Y));
        g.Engine.Input.Enqueue(InputEvent.Up(open.X, open.Y));
        g.Step();
        g.Step();
        var screen = SceneObject.FindFirst<CalibrationScreen>()!;
        int before = PlayerSettings.instance.offsetMs;
        // Space on every beat (by the screen's own clock), on through the end of the measurement and six beats past it.
        double start = Time.RealSinceStart, nextAt = start + 0.02;
        int afterEnd = 0;
        while (afterEnd < 6)
        {
            if (Time.RealSinceStart >= nextAt)
            {
                nextAt += CalibrationScreen.Beat;
                if (!CalibrationScreen.Listening)
                    afterEnd++;
                Press(g, Key.Space);
            }
            else
                g.Step();
            Assert.False(screen.KeepButton!.interactable && !CalibrationScreen.Listening && afterEnd > 0 && Time.RealSinceStart < nextAt - CalibrationScreen.Beat + CalibrationScreen.ButtonsAfter,
                "Keep is ready while the presses go on");
            Assert.True(Time.RealSinceStart - start < 30, "the measurement did not end");
        }
        Assert.NotNull(screen.Result);
        Assert.Equal(before, PlayerSettings.instance.offsetMs);
        Assert.True(screen.Object.ActiveSelf);
        Assert.False(screen.KeepButton!.interactable);
        // A pause in the presses, and the buttons are there: Enter keeps the result.
        for (int i = 0; i < (int)(CalibrationScreen.ButtonsAfter / 0.005f) + 2; i++)
            g.Step();
        Assert.True(screen.KeepButton.interactable);
        Press(g, Key.Enter);
        g.Step();
        Assert.Equal((int)Math.Round(screen.Result!.Value.Mean * 1000), PlayerSettings.instance.offsetMs);
    }
}
