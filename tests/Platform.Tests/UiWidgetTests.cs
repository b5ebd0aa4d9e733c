/*
 * Exercises sliders, images, text labels and the canvas draw list on a fresh engine for each test
 * that needs one. UiFixture supplies the camera, canvas and widgets, and its pointer helpers queue
 * an event and step one frame, so results can be asserted right after the call. Several tests
 * deliberately assert before any step, to separate what happens at once from what waits for the
 * next frame. Two tests also measure allocation, after warming up or reserving what the measured
 * calls need.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// The columns end with the value wanted, the filled fraction and the number of change events.
    /// With whole numbers, 2.6 becomes 3 and fills 3/4 = 0.75. NaN falls to the minimum, an empty
    /// range fills nothing, and the reversed range 10..0 still accepts 5 as its middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, false, 2f, 2f, 0.5f, 1)]
    [InlineData(0f, 4f, false, 9f, 4f, 1f, 1)]
    [InlineData(0f, 4f, false, -1f, 0f, 0f, 0)]
    [InlineData(0f, 4f, true, 2.6f, 3f, 0.75f, 1)]
    [InlineData(0f, 4f, false, float.NaN, 0f, 0f, 0)]
    [InlineData(3f, 3f, false, 5f, 3f, 0f, 0)]
    [InlineData(10f, 0f, false, 5f, 5f, 0.5f, 1)]
    public void A_slider_clamps_its_value_and_its_fill_follows(float min, float max, bool whole, float set, float want, float fill, int changes)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var background = ui.Widget("slider", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), new(200, 20));
        var fillRect = ui.Widget("fill", background.Transform, Vector2.Zero, new(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = background.Object.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.fillRect = fillRect;
        int changed = 0;
        // Listening starts after the range is set, so the count leaves out anything the setup
        // raised but includes the step below.
        slider.onValueChanged.AddListener(() => changed++);
        w.Step();

        slider.value = set;
        Assert.Equal(want, slider.value, 5);
        Assert.Equal(fill, fillRect.anchorMax.X, 5);
        // The fill is laid out at once, not only at the next frame.
        Assert.Equal(200 * fill, fillRect.ScreenRect.width, 3);
        // Setting the same input again must raise nothing: 9 clamps to 4 both times, so only the
        // first counts as a change.
        slider.value = set;
        Assert.Equal(changes, changed);
    }

    [Fact]
    public void Changing_the_range_moves_the_fill_at_the_next_frame_and_dragging_sets_the_value()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var background = ui.Widget("slider", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), new(200, 20));
        background.Object.AddComponent<Image>();
        var fillRect = ui.Widget("fill", background.Transform, Vector2.Zero, new(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = background.Object.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.maxValue = 4;
        slider.value = 1;
        // The value 1 stays valid in the smaller range, but its share grows from 1/4 to 1/2, which
        // the fill shows after the step.
        slider.maxValue = 2;
        w.Step();
        Assert.Equal(0.5f, fillRect.anchorMax.X, 5);

        // The bar covers pixels 20..220 across, 920..940 down.
        ui.Press(70, 930);
        // The pointer's place along the 200-pixel bar is scaled to the range of 2: (70 - 20) / 200
        // * 2 = 0.5, and at 170 it is 1.5.
        Assert.Equal(0.5f, slider.value, 4);
        ui.Move(170, 930);
        Assert.Equal(1.5f, slider.value, 4);
        // Released far right of the bar. The last assertion covers two rules: this release does
        // not drag the value to 2, and a press on a slider that is not interactable does not set
        // it to 0.
        ui.Release(500, 930);
        slider.interactable = false;
        ui.Press(20, 930);
        Assert.Equal(1.5f, slider.value, 4);
    }

    /// <summary>
    /// NaN has no nearest bound and becomes 0, while positive infinity clamps to 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void An_image_keeps_its_fill_amount_within_0_and_1(float set, float want)
    {
        using var w = new TestWorld();
        var image = new SceneObject("bar").AddComponent<Image>();
        image.fillAmount = set;
        Assert.Equal(want, image.fillAmount);
    }

    [Fact]
    public void The_draw_list_holds_visible_graphics_back_to_front_in_pixels()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w, 1080, 1920);
        // The higher sorting order places this canvas's graphics after those of the fixture's
        // canvas, whose order is 0.
        var top = ui.NewCanvas("top", sortingOrder: 5);
        var panel = ui.Widget("panel", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bg = panel.Object.AddComponent<Image>();
        bg.type = ImageType.Filled;
        bg.fillAmount = 0.25f;
        var label = ui.Widget("label", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 50)).Object.AddComponent<TextLabel>();
        label.text = "Week <color=#ffcc00ff>1</color>";
        label.fontSize = 40;
        var hidden = ui.Widget("hidden", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
        hidden.Enabled = false;
        var overlay = ui.Widget("overlay", top.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();

        // No frame has been stepped, so the list must hold current rectangles without waiting for
        // one.
        var items = CanvasDrawList.Build(w.Engine).ToArray();

        Assert.Equal([bg, label, overlay], items.Select(i => i.Graphic));
        Assert.Equal(UiDrawKind.Image, items[0].Kind);
        Assert.Equal(0.25f, items[0].FillAmount);
        // The rectangle stays whole although a quarter is filled; the fill amount travels
        // separately for the drawing side to apply.
        Assert.Equal(new RectF(0, 0, 1080, 1920), items[0].ScreenRect);
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        // At 1080 by 1920 a canvas unit is two pixels: font size 40 becomes 80, and the 200 by 50
        // label becomes 400 by 100, centred at (540, 960), hence its corner at (340, 910).
        Assert.Equal(80f, items[1].FontSize);
        Assert.Equal(new RectF(340, 910, 400, 100), items[1].ScreenRect);
        // Colour markup is passed on unparsed.
        Assert.Equal(label.text, items[1].Text.ToString());
        Assert.Equal(5, items[2].SortingOrder);
    }

    [Fact]
    public void A_steady_ui_allocates_nothing_to_lay_out_dispatch_and_list()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        for (int i = 0; i < 20; i++)
        {
            // Buttons 18 wide stand 20 apart, so they don't overlap; the first spans 21 to 39 and
            // holds the pointer at 30.
            var b = ui.Button("b" + i, new(30 + i * 20, 480), new(18, 18));
            b.onClick.AddListener(() => { });
            ui.Widget("t" + i, b.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<TextLabel>().text = "x";
        }
        var slider = ui.Widget("s", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).Object.AddComponent<Slider>();
        slider.fillRect = ui.Widget("f", slider.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The pointer rests over a button: hover is steady, nothing is pressed.
        List<InputEvent> events = [InputEvent.Move(30, 480)];
        void Frame()
        {
            w.Engine.Ui.Dispatch(w.Engine, events);
            CanvasDrawList.Build(w.Engine);
        }
        // Warm-up passes let first-use allocations happen before the measured 100.
        for (int i = 0; i < 50; i++)
            Frame();
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(Frame, 100));
    }

    [Fact]
    public void A_label_set_from_characters_reads_them_everywhere_and_makes_no_string_until_asked()
    {
        var label = new TextLabel { text = "12 / 40" };
        var shown = label.text;
        label.SetText("12 / 40".AsSpan());
        // Equal characters keep the string already made, so the very same instance comes back.
        Assert.Same(shown, label.text);
        Span<char> chars = stackalloc char[8];
        "13 / 40".AsSpan().CopyTo(chars);
        label.SetText(chars[..7]);
        Assert.Equal("13 / 40", label.Chars.ToString());
        Assert.Equal("13 / 40", label.text);
        // The string is made on the first read and kept until the characters change.
        Assert.Same(label.text, label.text);
        label.SetText(chars[..2]);
        Assert.Equal("13", label.text);
        label.text = "caption";
        Assert.Equal("caption", label.Chars.ToString());
        label.SetText([]);
        Assert.Equal("", label.text);

        // A figure that changes on every pass, within the buffer's room, costs nothing while nobody asks for the string.
        int figure = 0;
        // Figures run from 0 to 999 * 997 = 996003, six digits at most, and this label has already
        // held seven characters.
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(() =>
        {
            Span<char> digits = stackalloc char[16];
            (figure++ % 1000 * 997).TryFormat(digits, out int n);
            label.SetText(digits[..n]);
        }, 200));
        // The counter stands one past the last figure written, so it is stepped back before the
        // comparison.
        Assert.Equal((--figure % 1000 * 997).ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);

        // Room made ahead: the first characters written allocate nothing, and what stood is kept.
        var mark = new TextLabel();
        mark.SetText("ab".AsSpan());
        mark.Reserve(64);
        Assert.Equal("ab", mark.Chars.ToString());
        // The long text has 49 characters, within the 64 reserved, and alternating it with an
        // empty one makes each call a real change.
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(() => mark.SetText((figure++ % 2 == 0 ? "LATE 123 ms, with room for forty-eight characters" : "").AsSpan()), 20, windows: 1));
    }

    [Fact]
    public void A_copy_of_a_label_set_from_characters_shows_them()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var label = ui.Widget("score", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).Object.AddComponent<TextLabel>();
        label.SetText("1,200".AsSpan());
        // Nobody has read the label's text yet, so the copy must carry over the characters
        // themselves, not just a finished string.
        var copy = SceneObject.Instantiate(label.Object).GetComponent<TextLabel>()!;
        Assert.Equal("1,200", copy.text);
        label.SetText("1,500".AsSpan());
        // The copy has characters of its own: rewriting the source's leaves it alone.
        Assert.Equal("1,200", copy.Chars.ToString());
    }
}
