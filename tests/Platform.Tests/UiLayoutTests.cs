/*
 * Checks where widgets end up, in window pixels through ScreenRect and in world units through
 * their transforms, as anchors, screen size, camera, parents and scale change. Each test builds a
 * UiFixture with a 540×960 window unless it names another size, places widgets and usually steps
 * once to lay them out. Canvas positions count up from the bottom-left, while ScreenRect counts
 * down from the top-left, so expected y values are the canvas height minus the top edge, times the
 * scale. Several tests leave out the step on purpose, because resizing, activating or copying must
 * lay out at once.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class UiLayoutTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, then the expected rect in window pixels
    // at 540×960 (scale 1) and at 720×960 (scale 4/3 by width, canvas 540×720).
    public static TheoryData<string, float[], float[], float[]> Cases => new()
    {
        { "stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 540, 960], [0, 0, 720, 960] },
        { "stretch inset", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 500, 920], [80 / 3f, 80 / 3f, 2000 / 3f, 2720 / 3f] },
        { "bottom-left", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 890, 100, 50], [40 / 3f, 2600 / 3f, 400 / 3f, 200 / 3f] },
        { "top-right", [1, 1, 1, 1, 1, 1, -10, -10, 80, 40], [450, 10, 80, 40], [600, 40 / 3f, 320 / 3f, 160 / 3f] },
        { "centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [170, 430, 200, 100], [680 / 3f, 1240 / 3f, 800 / 3f, 400 / 3f] },
        { "top stretch bar", [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60], [0, 0, 540, 60], [0, 0, 720, 80] },
    };

    /// <summary>
    /// For example, "bottom-left" is 50 high and 20 above the bottom, so its top is at 960 - 20 -
    /// 50 = 890. At 720×960 the canvas is 720 units high and the scale 4/3, which gives (720 - 20 -
    /// 50) × 4/3 = 2600/3. In "stretch inset" a size of -40 takes 40 off each dimension, 20 from
    /// each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect_at_both_screen_sizes(string name, float[] f, float[] at540, float[] at720)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        // Unpacks the ten numbers in pairs: anchorMin, anchorMax, pivot, anchoredPosition,
        // sizeDelta.
        var rl = ui.Widget(name, null, new(f[0], f[1]), new(f[2], f[3]), new(f[4], f[5]), new(f[6], f[7]), new(f[8], f[9]));
        w.Step();
        AssertRect(at540, rl.ScreenRect);

        w.Engine.Screen.Resize(720, 960);
        // Read before a step, then again after one: the resize itself must update the rect, and
        // the next frame must not shift it.
        AssertRect(at720, rl.ScreenRect);
        w.Step();
        AssertRect(at720, rl.ScreenRect);
    }

    /// <summary>
    /// The orthographic size is half the view's height. Size 5 gives a view 10 high and 10 × 540 /
    /// 960 = 5.625 wide, so the quarter's centre lies 5.625 / 4 = 1.40625 left of the camera and
    /// 2.5 below it. The camera's position is added to that: 3 - 1.40625 = 1.59375. Size 10 doubles
    /// both distances.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, -1.40625f, -2.5f)]
    [InlineData(3f, -1f, 5f, 1.59375f, -3.5f)]
    [InlineData(0f, 0f, 10f, -2.8125f, -5f)]
    public void A_widget_transform_sits_at_its_pivot_on_the_camera_view(float camX, float camY, float size, float wantX, float wantY)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        ui.Camera.Transform.Position = new Vector3(camX, camY, -10);
        ui.Camera.orthographicSize = size;
        // The bottom-left quarter of the screen; its centre is the pivot.
        var quarter = ui.Widget("quarter", null, Vector2.Zero, Centre, Centre, Vector2.Zero, Vector2.Zero);
        w.Step();

        Assert.Equal(wantX, quarter.Transform.Position.X, 4);
        Assert.Equal(wantY, quarter.Transform.Position.Y, 4);
        var view = ui.Camera.ViewRect;
        // The quarter starts at the screen's bottom-left corner, so its world rect shares that
        // corner with the camera's view.
        Assert.Equal(view.x, quarter.WorldRect.x, 4);
        Assert.Equal(view.y, quarter.WorldRect.y, 4);
        Assert.Equal(new Vector2(camX, camY), ui.Camera.ScreenToWorld(new Vector2(270, 480)).AsVector2());
        // The quarter is 270 pixels wide, so its centre is at pixel 135.
        Assert.Equal(135f, ui.Camera.WorldToScreen(quarter.Transform.Position).X, 3);
    }

    [Fact]
    public void A_nested_widget_lays_out_inside_its_parent_and_follows_its_moves()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var panel = ui.Widget("panel", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        var child = ui.Widget("child", panel.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50));
        w.Step();
        // The child sits in the panel's top-right corner: x = 100 + 200 - 50 = 250, and its top is
        // at 960 - (100 + 200) = 660.
        AssertRect([250, 660, 50, 50], child.ScreenRect);

        panel.anchoredPosition = new Vector2(0, 0);
        w.Step();
        // Only the panel was moved, by -100 on both axes. The child moves 100 pixels left and, as
        // window y counts down, 100 pixels lower.
        AssertRect([150, 760, 50, 50], child.ScreenRect);
        // The child's pivot is its top-right corner, pixel (200, 760), and that is where its
        // transform sits.
        Assert.Equal(ui.Camera.ScreenToWorld(new Vector2(200, 760)).X, child.Transform.Position.X, 4);
    }

    [Fact]
    public void Resize_re_lays_out_at_once_and_world_positions_follow_the_new_aspect()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var quarter = ui.Widget("quarter", null, Vector2.Zero, Centre, Centre, Vector2.Zero, Vector2.Zero);
        w.Step();

        w.Engine.Screen.Resize(720, 960);
        // 540×720 canvas units over a view 7.5 units wide: the quarter's centre is at x = -3.75 + 7.5 / 4.
        Assert.Equal(-1.875f, quarter.Transform.Position.X, 4);
        Assert.Equal(-2.5f, quarter.Transform.Position.Y, 4);
        // A quarter of the canvas is 270×360 units; at scale 4/3 that is 360×480 pixels, starting
        // halfway down the window.
        AssertRect([0, 480, 360, 480], quarter.ScreenRect);
    }

    [Fact]
    public void Match_height_scales_by_the_height_ratio()
    {
        using var w = new TestWorld();
        // Against the 540×960 reference the width ratio is 2 and the height ratio 1, so each
        // setting of the match gives a different scale.
        var ui = new UiFixture(w, 1080, 960);
        ui.Canvas.matchWidthOrHeight = 1;
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 960), ui.Canvas.Size);
        ui.Canvas.matchWidthOrHeight = 0.5f;
        // Halfway, the two ratios are blended as a geometric mean, √(2 × 1) ≈ 1.414, and not as
        // the average 1.5.
        Assert.Equal(MathF.Sqrt(2), ui.Canvas.ScaleFactor, 5);
    }

    /// <summary>
    /// Expand takes the smaller of the width and height ratios and Shrink the larger. At 270×960
    /// these are 0.5 and 1, so Expand gives a canvas of 540×1920 units and Shrink one of 270×960.
    /// </summary>
    [Theory]
    [InlineData(CanvasFit.Expand, 1080, 960, 1f)]      // wide window: the height limits
    [InlineData(CanvasFit.Expand, 270, 960, 0.5f)]     // tall window: the width limits
    [InlineData(CanvasFit.Shrink, 1080, 960, 2f)]
    [InlineData(CanvasFit.Shrink, 270, 960, 1f)]
    public void Expand_keeps_the_whole_reference_rect_and_shrink_covers_the_window(CanvasFit fit, int width, int height, float scale)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w, width, height);
        ui.Canvas.fit = fit;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        var size = ui.Canvas.Size;
        // The canvas size is the window divided by the scale. The small margin allows for rounding
        // where a side equals the reference.
        if (fit == CanvasFit.Expand)
            Assert.True(size.X >= 540 - 1e-3 && size.Y >= 960 - 1e-3, $"{size}");
        else
            Assert.True(size.X <= 540 + 1e-3 && size.Y <= 960 + 1e-3, $"{size}");
    }

    [Fact]
    public void A_widget_of_a_hidden_screen_keeps_its_place_but_is_not_drawn()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var screen = ui.Widget("screen", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Placed 180 units left of the middle so that its world x differs from 0, the value
        // checked against below.
        var button = ui.Widget("button", screen.Transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(-180, 120), new(100, 100));
        screen.Object.SetActive(false);
        ui.Canvas.LayoutNow();
        Assert.NotEqual(0f, button.Transform.Position.X);
        // Though placed, a widget under an inactive object must stay off the canvas's widget list.
        Assert.DoesNotContain(button, ui.Canvas.Widgets);
    }

    [Fact]
    public void Activating_a_widget_places_it_before_the_next_frame()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var rl = ui.Widget("late", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(270, 480), new(10, 10));
        rl.Object.SetActive(false);
        w.Step();
        // Moved while inactive, so the place it had before hiding is out of date when it is
        // activated.
        rl.anchoredPosition = new Vector2(0, 0);
        rl.Object.SetActive(true);
        // No step comes before this read: activation alone must have placed the widget. Pixel (0,
        // 960) is the window's bottom-left corner.
        Assert.Equal(ui.Camera.ScreenToWorld(new Vector2(0, 960)).X, rl.Transform.Position.X, 4);
    }

    [Fact]
    public void A_copy_placed_under_another_widget_is_laid_out_there_as_soon_as_it_is_made()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var small = ui.Widget("small", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        var large = ui.Widget("large", null, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(300, 300));
        var corner = ui.Widget("corner", small.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        w.Step();

        // Copied from the small panel's corner to the large one's. Its anchors now refer to the
        // new parent, and no step follows, so Instantiate itself must bring about the layout.
        var copy = SceneObject.Instantiate(corner.Object, large.Transform).GetComponent<RectLayout>()!;
        // The top-right corner of the large panel is the screen's top-right corner.
        var corner0 = ui.Camera.ScreenToWorld(new Vector2(540, 0));
        Assert.Equal(corner0.X, copy.Transform.Position.X, 4);
        Assert.Equal(corner0.Y, copy.Transform.Position.Y, 4);
        AssertRect([530, 0, 10, 10], copy.ScreenRect);
    }

    [Fact]
    public void A_scaled_widget_draws_and_hits_larger_about_its_pivot_with_what_lies_below_it()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var button = ui.Button("arrow", new(270, 480), new(100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var corner = ui.Widget("corner", button.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(20, 20));
        var label = ui.Widget("label", button.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        label.Object.AddComponent<TextLabel>().fontSize = 32;
        w.Step();
        // Kept to show that scaling leaves the transform, which sits at the pivot, where it was.
        var rest = button.Transform.Position;

        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        w.Step();
        // Scaling by 1.5 about the centre (270, 480) turns 100 pixels into 150, from 195 to 345
        // across and 405 to 555 down. The corner child grows to 30 and stays in the top-right
        // corner, at 345 - 30 = 315.
        AssertRect([195, 405, 150, 150], button.GetComponent<RectLayout>()!.ScreenRect);
        AssertRect([315, 405, 30, 30], corner.ScreenRect);
        AssertRect([195, 405, 150, 150], label.ScreenRect);
        Assert.Equal(rest, button.Transform.Position);
        var text = CanvasDrawList.Build(w.Engine).ToArray().Single(i => i.Kind == UiDrawKind.Text);
        // Text scales with its parent button: 32 × 1.5 = 48.
        Assert.Equal(48f, text.FontSize, 3);
        // Pixel x 200 is inside the scaled button, which begins at 195, but outside the resting
        // one, which begins at 220. The same press is therefore a hit here and a miss after the
        // scale is reset.
        ui.Press(200, 480);
        ui.Release(200, 480);
        Assert.Equal(1, clicks);

        button.Transform.LocalScale = Vector3.One;
        w.Step();
        AssertRect([220, 430, 100, 100], button.GetComponent<RectLayout>()!.ScreenRect);
        AssertRect([300, 430, 20, 20], corner.ScreenRect);
        ui.Press(200, 480);
        ui.Release(200, 480);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Takes x, y, width and height in that order and compares them to three decimals, as scales
    /// such as 4/3 have no exact float value.
    /// </summary>
    private static void AssertRect(float[] want, RectF got)
    {
        Assert.Equal(want[0], got.x, 3);
        Assert.Equal(want[1], got.y, 3);
        Assert.Equal(want[2], got.width, 3);
        Assert.Equal(want[3], got.height, 3);
    }

    [Fact]
    public void Widgets_that_arrive_under_a_plain_object_the_layout_once_passed_over_are_laid_out_and_hit()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        // Neither the holder nor the notes below it have a RectLayout, so the first step finds no
        // widgets in this branch.
        var holder = new SceneObject("holder");
        holder.Transform.SetParent(ui.Canvas.Transform, keepWorld: false);
        for (int i = 0; i < 3; i++)
            new SceneObject("note" + i).Transform.SetParent(holder.Transform, keepWorld: false);
        var elsewhere = ui.Widget("elsewhere", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 300), new(10, 10));
        w.Step();

        // Arrives two plain objects deep, under a note, while the other widget is moved in
        // directly under the holder. Both ways in must make the layout look at the branch again.
        var made = ui.Widget("made", holder.Transform.GetChild(1), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40));
        elsewhere.Transform.SetParent(holder.Transform, keepWorld: false);
        w.Step();
        // Moves both after a step has passed, so the layout must keep following them and not just
        // place them on arrival.
        made.anchoredPosition = new(50, 60);
        elsewhere.anchoredPosition = new(70, 80);
        w.Step();

        // Plain parents have no rect of their own, so both widgets are placed against the whole
        // canvas: 960 - 60 - 40 = 860 for the first and 960 - 80 - 10 = 870 for the second.
        AssertRect([50, 960 - 60 - 40, 30, 40], made.ScreenRect);
        AssertRect([70, 960 - 80 - 10, 10, 10], elsewhere.ScreenRect);
        Assert.Contains(made, ui.Canvas.Widgets);
        Assert.Contains(elsewhere, ui.Canvas.Widgets);
    }
}
