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

    [Theory]
    [InlineData(-6.75f, -12f, 546.75f, 972f, true)] // the background, a little past every edge of a 540×960 window
    [InlineData(0f, 0f, 540f, 960f, true)] // exactly the window
    [InlineData(0.5f, 0f, 540f, 960f, false)] // the left column of pixels would show the clear
    [InlineData(0f, 0f, 540f, 959f, false)]
    [InlineData(-6.75f, -12f, 546.75f, 972f, false, 8f)] // shaken 8 px to the right: the left edge shows
    [InlineData(-6.75f, -12f, 546.75f, 972f, false, 0f, 0.2f)] // turned: the corners show
    public void The_clear_is_left_out_only_where_a_quad_covers_every_pixel(float left, float top, float right, float bottom, bool covers,
        float shift = 0, float turn = 0)
    {
        var c = new System.Numerics.Vector2((left + right) / 2, (top + bottom) / 2);
        System.Numerics.Vector2 At(float x, float y) =>
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, y) - c, System.Numerics.Matrix3x2.CreateRotation(turn)) + c + new System.Numerics.Vector2(shift, 0);
        Assert.Equal(covers, WorldRenderer.Covers(At(left, bottom), At(right, bottom), At(right, top), At(left, top), 540, 960));
    }
}

/// <summary>When the cached full-window background is drawn again, and when its window-sized picture is made anew.</summary>
public class BackgroundCacheTests
{
    private sealed class FakeSurface : IBackgroundSurface
    {
        public readonly List<string> Calls = [];
        public void Make(int width, int height) => Calls.Add($"make {width}x{height}");
        public void Free() => Calls.Add("free");
        public void BeginFill() => Calls.Add("fill");
        public void EndFill() { }
        public void Blit() => Calls.Add("blit");
    }

    private static readonly object Image = new(), Reloaded = new();

    private static BackgroundKey Key(object? image = null, float x = -6.75f, Tunara.Platform.Color? tint = null, float sourceWidth = 1080,
        int width = 540, int height = 960) =>
        new(image ?? Image, new Tunara.Platform.RectF(0, 0, sourceWidth, 1920), tint ?? Tunara.Platform.Color.White,
            new(x, 972), new(x + 553.5f, 972), new(x + 553.5f, -12), new(x, -12), width, height);

    private static BackgroundKey Changed(string change) => change switch
    {
        "moved" => Key(x: -5.75f),
        "another image" => Key(image: new object()),
        "the image loaded again" => Key(image: Reloaded),
        "another tint" => Key(tint: new Tunara.Platform.Color(0.9f, 0.9f, 1f, 1f)),
        "another source" => Key(sourceWidth: 1000),
        "the window resized" => Key(width: 720),
        _ => Key(),
    };

    [Theory]
    [InlineData("the same quad", "blit")]
    [InlineData("moved", "fill blit")]
    [InlineData("another image", "fill blit")]
    [InlineData("the image loaded again", "fill blit")]
    [InlineData("another tint", "fill blit")]
    [InlineData("another source", "fill blit")]
    [InlineData("the window resized", "free make 720x960 fill blit")]
    public void The_picture_is_drawn_again_only_when_what_it_shows_changed(string change, string calls)
    {
        var surface = new FakeSurface();
        using var cache = new BackgroundCache(surface);
        Frame(cache, Key());
        Assert.Equal("make 540x960 fill blit", string.Join(' ', surface.Calls));
        surface.Calls.Clear();
        Frame(cache, Changed(change));
        Assert.Equal(calls, string.Join(' ', surface.Calls));
    }

    [Fact]
    public void A_fill_that_failed_is_not_shown_and_is_tried_again_and_unused_pictures_go()
    {
        var surface = new FakeSurface();
        var cache = new BackgroundCache(surface);
        Assert.True(cache.Prepare(Key()));
        cache.EndFill(complete: false);
        cache.Blit();
        Frame(cache, Key());
        Assert.Equal("make 540x960 fill fill blit", string.Join(' ', surface.Calls));
        surface.Calls.Clear();
        for (int i = 0; i < BackgroundCache.IdleFrames; i++)
            cache.Unused();
        cache.Dispose();
        Assert.Equal("free", string.Join(' ', surface.Calls));
        Frame(cache, Key());
        Assert.Equal("free make 540x960 fill blit", string.Join(' ', surface.Calls));
    }

    private static void Frame(BackgroundCache cache, BackgroundKey key)
    {
        if (cache.Prepare(key))
            cache.EndFill(complete: true);
        cache.Blit();
    }
}

/// <summary>The font atlas's mipmaps, made on the CPU: each level averages 2×2 pixels of the one above.</summary>
public class GrayAlphaMipmapTests
{
    [Fact]
    public unsafe void Each_level_averages_the_four_pixels_above_it_down_to_one_pixel()
    {
        // 4×2 grey-alpha pixels: grey 0, 40, 80, ... and alpha 255 on the left half, 0 on the right.
        byte[] pixels = [0, 255, 40, 255, 80, 0, 120, 0, 160, 255, 200, 255, 240, 0, 20, 0];
        var image = new Raylib_cs.Image { Width = 4, Height = 2, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
        image.Data = Raylib_cs.Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));

        GrayAlphaMipmaps.Add(ref image);

        Assert.Equal(3, image.Mipmaps);
        var all = new Span<byte>(image.Data, 16 + 4 + 2).ToArray();
        Raylib_cs.Raylib.MemFree(image.Data);
        Assert.Equal(pixels, all[..16]);
        // 2×1: (0+40+160+200)/4 = 100 with alpha 255; (80+120+240+20)/4 = 115 with alpha 0.
        Assert.Equal([100, 255, 115, 0], all[16..20]);
        // 1×1: (100+115)/2 rounded from the four samples 100, 115, 100, 115.
        Assert.Equal([108, 128], all[20..22]);
    }
}
