using Tunara.Platform.Desktop;

namespace EndToEnd;

/// <summary>
/// Which parts of a back buffer that keeps its frame go on screen: the redrawn areas while nothing else
/// touched the screen, the whole window whenever it may have (and every so often to heal what the
/// system painted over unannounced).
/// </summary>
public class PresentPlanTests
{
    private static readonly PresentPlan.Window Shown = new(200, 100, Fullscreen: false, Focused: true, Minimized: false);
    private static readonly PixelRect All = new(0, 0, 200, 100);

    [Fact]
    public void The_redrawn_areas_are_presented_while_the_window_stays_as_it_was()
    {
        var plan = new PresentPlan();
        PixelRect[] areas = [new(0, 32, 64, 32), new(128, 0, 32, 32)];
        Assert.True(plan.WindowChanged(Shown));
        Assert.Equal([All], plan.Plan(areas, redrawnWhole: false, Shown, 0)); // nothing on screen yet
        Assert.False(plan.WindowChanged(Shown));
        Assert.Equal(areas, plan.Plan(areas, redrawnWhole: false, Shown, 0));
        Assert.Empty(plan.Plan([], redrawnWhole: false, Shown, 0));
        Assert.Equal([All], plan.Plan([All], redrawnWhole: true, Shown, 0));
        // Past the window's edge: only the part inside; wholly outside: nothing.
        Assert.Equal([new PixelRect(192, 96, 8, 4)], plan.Plan([new(192, 96, 32, 32), new(300, 0, 10, 10)], redrawnWhole: false, Shown, 0));
    }

    [Theory]
    [InlineData("resized", 201, 100, false, true, false)]
    [InlineData("taller", 200, 120, false, true, false)]
    [InlineData("fullscreen", 200, 100, true, true, false)]
    [InlineData("lost the focus", 200, 100, false, false, false)]
    [InlineData("minimised", 200, 100, false, true, true)]
    public void A_window_that_changed_is_swapped_then_presented_whole_then_in_parts(string change, int width, int height, bool fullscreen, bool focused, bool minimized)
    {
        var now = new PresentPlan.Window(width, height, fullscreen, focused, minimized);
        var plan = new PresentPlan();
        PixelRect[] areas = [new(0, 0, 32, 32)];
        plan.Plan(areas, redrawnWhole: false, Shown, 0);
        Assert.False(plan.WindowChanged(Shown));
        Assert.True(plan.WindowChanged(now), change);
        // The host swaps that frame; the next is presented whole, the one after in parts.
        plan.Swapped(now);
        Assert.False(plan.WindowChanged(now), change);
        Assert.Equal([new PixelRect(0, 0, now.Width, now.Height)], plan.Plan(areas, redrawnWhole: false, now, 0));
        Assert.Equal(areas, plan.Plan(areas, redrawnWhole: false, now, 0));
        // And back: changed again. Presented anyway (a host that does not swap), it is whole.
        Assert.True(plan.WindowChanged(Shown), change);
        Assert.Equal([All], plan.Plan(areas, redrawnWhole: false, Shown, 0));
    }

    [Fact]
    public void A_whole_present_comes_every_heal_period_and_after_a_swap()
    {
        PixelRect[] areas = [new(32, 32, 32, 32)];
        // Capped at 60: every thirtieth frame is whole.
        var plan = new PresentPlan();
        plan.Plan(areas, redrawnWhole: false, Shown, 0);
        var wholes = new List<int>();
        for (int n = 1; n <= 90; n++)
        {
            if (plan.Plan(areas, redrawnWhole: false, Shown, n / 60.0).SequenceEqual([All]))
                wholes.Add(n);
        }
        Assert.Equal([30, 60, 90], wholes);
        // Uncapped, a frame a millisecond: the period is time, not frames.
        plan = new PresentPlan();
        plan.Plan(areas, redrawnWhole: false, Shown, 10);
        int uncappedWholes = 0;
        for (int n = 1; n <= 1200; n++)
        {
            if (plan.Plan(areas, redrawnWhole: false, Shown, 10 + n / 1000.0).SequenceEqual([All]))
                uncappedWholes++;
        }
        Assert.Equal(2, uncappedWholes);
        // A whole redraw restarts the period.
        plan.Plan([All], redrawnWhole: true, Shown, 20);
        for (int n = 1; n < 30; n++)
            Assert.Equal(areas, plan.Plan(areas, redrawnWhole: false, Shown, 20 + n / 60.0));
        plan.Swapped(Shown);
        Assert.False(plan.WindowChanged(Shown));
        Assert.Equal([All], plan.Plan(areas, redrawnWhole: false, Shown, 21));
        Assert.Equal(areas, plan.Plan(areas, redrawnWhole: false, Shown, 21));
        Assert.Empty(new PresentPlan().Plan(areas, redrawnWhole: true, Shown with { Width = 0 }, 0));
    }

    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_EXT_buffer_age", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("  GLX_MESA_copy_sub_buffer  ", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_extra GLX_EXT_buffer_age", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_extension_counts_only_when_listed_by_its_whole_name(string? list, bool listed) =>
        Assert.Equal(listed, SubBufferPresenter.Listed(list, "GLX_MESA_copy_sub_buffer"));

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer (swrast)", true)]
    [InlineData("Example Card 9000 (DRM 3.57, LLVM 19.1.7)", false)]
    [InlineData("Mesa Example Graphics 620 (GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasteriser_presents_in_parts_unless_asked(string? renderer, bool software) =>
        Assert.Equal(software, SubBufferPresenter.IsSoftwareRenderer(renderer));
}
