using Raylib_cs;
using Tunara.Platform;
using Tunara.Platform.Desktop;

namespace EndToEnd;

/// <summary>
/// The texture store on a recording device: copies sized to what they are drawn at, pixels in main
/// memory freed once uploaded, a scene's images let go when it has gone and reloaded at their learnt
/// size when it comes back. No window: the device counts what the store asks of it.
/// </summary>
public class TextureStoreTests
{
    private sealed class RecordingDevice(Dictionary<string, (int W, int H)> files) : ITextureDevice
    {
        public (int Width, int Height) WindowSize { get; set; } = (540, 960);
        public readonly List<string> Uploads = [];
        public readonly HashSet<uint> OnGpu = [];
        public int Decodes, LiveDecoded, Trims;
        private uint _next;

        public Decoded? Decode(string file, int windowWidth, int windowHeight, float scale)
        {
            Interlocked.Increment(ref Decodes);
            if (!files.TryGetValue(file, out var size))
                return null;
            float by = Math.Min(TextureStore.ReductionFor(size.W, size.H, windowWidth, windowHeight), Math.Clamp(scale, 0f, 1f));
            var image = new Raylib_cs.Image
            {
                Width = by < 1 ? (int)MathF.Round(size.W * by) : size.W,
                Height = by < 1 ? (int)MathF.Round(size.H * by) : size.H,
            };
            Interlocked.Increment(ref LiveDecoded);
            return new Decoded(image, size.W, size.H, false, by < 1, windowWidth, windowHeight);
        }

        public Texture2D? Upload(Decoded image)
        {
            var t = new Texture2D { Id = ++_next, Width = image.Image.Width, Height = image.Image.Height };
            OnGpu.Add(t.Id);
            Uploads.Add($"{image.Image.Width}x{image.Image.Height}");
            return t;
        }

        public void Release(Decoded image) => Interlocked.Decrement(ref LiveDecoded);

        public void Unload(Texture2D texture) => Assert.True(OnGpu.Remove(texture.Id), "a texture unloaded twice or never loaded");

        public void Trim() => Trims++;
    }

    private const string Dancer = "/res/dancer.png";

    private sealed class Rig
    {
        public readonly RecordingDevice Device = new(new() { [Dancer] = (480, 520), ["/res/icon.png"] = (64, 64) });
        public readonly WorkScheduler Work = WorkScheduler.Stepped();
        public readonly TextureStore Store;
        public readonly Texture Image = new(Dancer, 480, 520);
        public double Now;

        public Rig() => Store = new TextureStore(Device, Work, () => Now);

        /// <summary>Frames of a 60 Hz window for <paramref name="seconds"/>, the image drawn at <paramref name="drawnAt"/> in each (or not drawn).</summary>
        public void Play(double seconds, float? drawnAt)
        {
            for (double end = Now + seconds; Now < end; Now += 1.0 / 60)
            {
                if (drawnAt is { } s)
                {
                    Assert.NotNull(Store.Get(Image));
                    Store.Drawn(Image, s);
                }
                Work.RunDue();
                Store.EndFrame(paused: false);
            }
        }
    }

    [Fact]
    public void A_copy_follows_the_size_it_is_drawn_at_and_keeps_the_files_coordinates()
    {
        var rig = new Rig();
        rig.Play(1, drawnAt: 0.3f);
        // Seen for a second: still the whole file, while a pop-in may yet draw it larger.
        Assert.Equal(["480x520"], rig.Device.Uploads);
        rig.Play(3, drawnAt: 0.3f);
        // Drawn at 0.3 of its pixels: remade at 0.33 on the worker and swapped in; the old copy is gone.
        Assert.Equal(["480x520", "158x172"], rig.Device.Uploads);
        Assert.Single(rig.Device.OnGpu);
        Assert.Equal(4L * 158 * 172, rig.Store.GpuBytes);
        // Source rectangles stay in file pixels: the texture answers the file's size.
        var gpu = rig.Store.Get(rig.Image)!.Value;
        Assert.Equal((480, 520), (gpu.Width, gpu.Height));
        Assert.True(rig.Device.Trims > 0, "the freed pixels were not handed back");

        // Drawn larger than the reduced copy holds: a larger one comes at once, without waiting to be seen again.
        rig.Play(1.1, drawnAt: 0.6f);
        Assert.Equal(["480x520", "158x172", "317x343"], rig.Device.Uploads);
        Assert.Single(rig.Device.OnGpu);
        // Drawn smaller again: the copy stays, sized for the largest it was drawn at.
        rig.Play(5, drawnAt: 0.2f);
        Assert.Equal(3, rig.Device.Uploads.Count);
        Assert.Equal(0, rig.Device.LiveDecoded);
    }

    [Fact]
    public void Images_drawn_steadily_at_their_copy_s_size_cost_nothing_from_frame_to_frame()
    {
        var rig = new Rig();
        var icon = new Texture("/res/icon.png", 64, 64);
        void Frame()
        {
            Assert.NotNull(rig.Store.Get(rig.Image));
            rig.Store.Drawn(rig.Image, 0.3f);
            Assert.NotNull(rig.Store.Get(icon));
            rig.Store.Drawn(icon, 1f);
            rig.Work.RunDue();
            rig.Store.EndFrame(paused: false);
            rig.Now += 1.0 / 60;
        }
        for (int i = 0; i < 5 * 60; i++)
            Frame();
        Assert.Equal(["480x520", "64x64", "158x172"], rig.Device.Uploads);
        // Ten seconds: the store looks at every image once a second to see whether it should be resized.
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(Frame, 10 * 60));
    }

    [Fact]
    public void A_scenes_images_go_when_it_has_gone_and_come_back_at_their_learnt_size()
    {
        var rig = new Rig();
        rig.Play(5, drawnAt: 0.3f);
        Assert.Equal(["480x520", "158x172"], rig.Device.Uploads);
        int decodes = rig.Device.Decodes, trims = rig.Device.Trims;

        rig.Store.SceneChanged();
        rig.Play(TextureStore.IdleSeconds - 1, drawnAt: null);
        Assert.Single(rig.Device.OnGpu);
        rig.Play(2, drawnAt: null);
        Assert.Empty(rig.Device.OnGpu);
        Assert.Null(rig.Image.BackendHandle);
        Assert.True(rig.Device.Trims > trims);

        // Back: one decode, straight at the size it was drawn at, and no resizing after it.
        rig.Play(5, drawnAt: 0.3f);
        Assert.Equal(["480x520", "158x172", "158x172"], rig.Device.Uploads);
        Assert.Equal(decodes + 1, rig.Device.Decodes);
        Assert.Single(rig.Device.OnGpu);
        Assert.Equal(0, rig.Device.LiveDecoded);
    }

    [Fact]
    public void A_larger_window_drops_reduced_copies_and_what_was_learnt()
    {
        var rig = new Rig();
        rig.Play(5, drawnAt: 0.3f);
        rig.Device.WindowSize = (1080, 1920);
        rig.Play(1.0 / 60, drawnAt: null);
        Assert.Empty(rig.Device.OnGpu);
        // Drawn at the new size: the whole file again, then sized to the new drawing.
        rig.Play(5, drawnAt: 0.6f);
        Assert.Equal(["480x520", "158x172", "480x520", "317x343"], rig.Device.Uploads);
        Assert.Single(rig.Device.OnGpu);
    }

    [Theory]
    [InlineData(1f, 0.3f, 5, 480, 520, 0.33f)] // drawn at under a third: remade
    [InlineData(1f, 0.3f, 1, 480, 520, null)] // not seen long enough yet
    [InlineData(0.33f, 0.3f, 5, 480, 520, null)] // already fits
    [InlineData(1f, 0.75f, 5, 480, 520, null)] // within four fifths: not worth a decode
    [InlineData(0.33f, 0.6f, 0, 480, 520, 0.66f)] // drawn past its pixels: larger, at once
    [InlineData(1f, 2f, 0, 480, 520, null)] // never above the file's own size
    [InlineData(0.5f, 2f, 0, 480, 520, 1f)]
    [InlineData(1f, 0.2f, 5, 64, 64, null)] // 16 KB: too small to bother
    [InlineData(1f, 0f, 5, 480, 520, null)] // never drawn
    [InlineData(1f, 0.001f, 5, 480, 520, 0.0167f)] // a few pixels a side at least
    public void The_size_a_copy_is_remade_at(float copy, float drawn, double seen, int w, int h, float? expected)
    {
        var got = TextureStore.ResizeTo(copy, drawn, seen, w, h);
        Assert.Equal(expected is null, got is null);
        if (expected is { } e)
            Assert.Equal(e, got!.Value, 3);
    }
}
