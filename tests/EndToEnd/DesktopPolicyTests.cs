using Tunara.Platform.Desktop;

namespace EndToEnd;

/// <summary>The window's frame cap and the texture store's choices, which need no window to check.</summary>
public class DesktopPolicyTests
{
    [Theory]
    [InlineData(0, 144, 144)] // default: the display's refresh
    [InlineData(0, 0, 60)] // a display that does not say
    [InlineData(0, -1, 60)]
    [InlineData(30, 144, 30)] // --fps 30
    [InlineData(-1, 60, 0)] // --fps uncapped
    public void The_frame_cap_follows_the_display_unless_asked(int asked, int refresh, int cap) =>
        Assert.Equal(cap, DesktopHost.FrameCapFor(asked, refresh));

    [Theory]
    [InlineData(1080, 1920, 540, 960, 0.55f)] // the background at half its size on a 540×960 window
    [InlineData(1080, 1920, 1080, 1920, 1f)]
    [InlineData(256, 256, 540, 960, 1f)] // small sprites stay as they are
    [InlineData(4096, 4096, 540, 960, 0.2578f)] // kept large enough to cover the window's longer side
    [InlineData(2000, 100, 540, 960, 1f)] // a strip may be drawn across the window's height: it stays
    public void Images_larger_than_the_window_shows_are_reduced(int w, int h, int sw, int sh, float scale) =>
        Assert.Equal(scale, TextureStore.ReductionFor(w, h, sw, sh), 3);

    [Theory]
    [InlineData(31, true, false, true)] // idle, from a scene left behind
    [InlineData(31, false, true, true)] // idle while paused
    [InlineData(31, false, false, false)] // idle, but the scene is being played: kept
    [InlineData(5, true, true, false)] // drawn a moment ago
    public void Idle_textures_go_only_where_no_player_feels_the_reload(double idle, bool sceneLeft, bool paused, bool unload) =>
        Assert.Equal(unload, TextureStore.MayUnload(idle, sceneLeft, paused));
}
