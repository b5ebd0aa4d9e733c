using Tunara.Platform;

namespace Game.Tests;

/// <summary>The settings screen on the shipped home scene: a dragged slider is kept, and the keyboard walks its controls in reading order.</summary>
[Collection(GameStatics.Name)]
public class SettingsScreenTests
{
    private static void Click(ShippedGame g, SceneObject widget) => g.Click(widget);

    private static void Steps(ShippedGame g, int frames)
    {
        for (int i = 0; i < frames; i++)
            g.Step();
    }

    [Fact]
    public void A_dragged_volume_is_saved_half_a_second_after_it_stops_while_the_pointer_is_still_down()
    {
        using var g = new ShippedGame();
        Click(g, SceneObject.Find("SettingsButton")!);
        var slider = SceneObject.Find("MusicSlider")!;
        var rect = slider.GetComponent<RectLayout>()!.ScreenRect;
        float y = rect.Center.Y;
        g.Engine.Input.Enqueue(InputEvent.Down(rect.x + rect.width * 0.8f, y));
        g.Step();
        g.Engine.Input.Enqueue(InputEvent.Move(rect.x + rect.width * 0.3f, y));
        g.Step();
        float dragged = PlayerSettings.instance.musicVolume;
        Assert.InRange(dragged, 0.2f, 0.4f);
        Steps(g, 40);                                   // two thirds of a second, the pointer still down
        Assert.Equal(dragged, Vexa.File.Open<PlayerSettings>("").musicVolume, 3);
        g.Engine.Input.Enqueue(InputEvent.Up(rect.x + rect.width * 0.3f, y));
        g.Step();
    }

    private static string Focused() =>
        SceneObject.FindFirst<KeyboardFocus>()!.Focused?.Object.Name ?? "(none)";

    private static void Tab(ShippedGame g, bool shift = false)
    {
        if (shift)
            g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.LeftShift));
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Tab));
        g.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Tab));
        g.Step();
        if (shift)
        {
            g.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.LeftShift));
            g.Step();
        }
    }

    [Fact]
    public void Tab_walks_the_controls_row_by_row_left_to_right_Shift_Tab_walks_back_and_both_wrap()
    {
        using var g = new ShippedGame();
        Click(g, SceneObject.Find("SettingsButton")!);
        g.Step();
        var first = Focused();
        var forward = new List<string> { first };
        for (int i = 0; i < 100; i++)
        {
            Tab(g);
            if (Focused() == first)
                break;
            forward.Add(Focused());
        }
        Assert.Equal(first, Focused());                 // past the last control, back to the first
        // The top row first, the Back button at the bottom last; the controls that share a row, left to right.
        Assert.Equal(("MusicSlider", "SettingsBack"), (forward[0], forward[^1]));
        foreach (var (left, right) in new[] { ("OffsetLess", "OffsetMore"), ("Left lane key 1", "Left lane key 2"), ("Right lane key 1", "Right lane key 2"), ("ResetKeys", "Calibrate") })
            Assert.True(forward.IndexOf(right) == forward.IndexOf(left) + 1, $"{left} then {right}: {string.Join(", ", forward)}");
        Assert.True(forward.IndexOf("Left lane key 2") < forward.IndexOf("Up lane key 1"), "rows from the top down");

        var back = new List<string>();
        for (int i = 0; i < forward.Count; i++)
        {
            Tab(g, shift: true);
            back.Add(Focused());
        }
        Assert.Equal([.. Enumerable.Reverse(forward)], back);   // before the first, the last; then back up
    }
}
