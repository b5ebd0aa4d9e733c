using System.Diagnostics;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The GPU copies of sprite files: loaded once per file on first draw, kept in
/// <see cref="Texture.BackendHandle"/>, no larger than the window can show, and unloaded once they
/// have gone undrawn for a while, but only where no player can feel the reload: a scene left behind,
/// or the application paused. The current scene's images stay loaded while it is played.
/// The renderers tell the store how large each image is drawn (<see cref="Drawn"/>); an image drawn
/// well below its pixels is decoded again on another core at the size it is drawn at and swapped in,
/// and one drawn larger than its reduced copy gets a larger one. The size learnt is kept for the
/// image's next load, after a scene comes back, until the window grows.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private sealed class Loaded(Texture owner, RlTexture gpu, bool opaque, bool reduced, int gpuWidth, int gpuHeight)
    {
        public readonly int GpuWidth = gpuWidth, GpuHeight = gpuHeight;
        public readonly Texture Owner = owner;
        public readonly RlTexture Gpu = gpu;
        public readonly bool Opaque = opaque;
        public readonly bool Reduced = reduced;
        public double LastUsed;
        public int LastScene;
        public double LoadedAt;
        /// <summary>The largest scale it was drawn at (window pixels per file pixel) since its first load.</summary>
        public float MaxDrawn;
        /// <summary>A copy of another size being decoded on another core.</summary>
        public Work<Decoded?>? Resizing;
        public float ResizingTo;

        /// <summary>Window pixels per file pixel the copy holds.</summary>
        public float Scale => Owner.Width > 0 ? GpuWidth / (float)Owner.Width : 1;
    }

    /// <summary>Seconds an image is drawn before it is sized to what it was drawn at (so a pop-in's largest frame is seen).</summary>
    public const double ObserveSeconds = 3;

    /// <summary>Room above the largest size an image was drawn at that its resized copy keeps.</summary>
    public const float DrawnMargin = 1.1f;

    /// <summary>Copies smaller than this many bytes are never resized: the saving would not pay for the decode.</summary>
    public const long MinResizeBytes = 64 * 1024;

    /// <summary>Seconds of real time a texture may go undrawn before it may be unloaded.</summary>
    public const double IdleSeconds = 30;

    /// <summary>Room above the window's size a reduced image keeps, for sprites drawn a little past the window's edges.</summary>
    private const float SizeMargin = 1.1f;

    private readonly List<Loaded> _loaded = [];
    private readonly HashSet<string> _failed = [];
    private readonly ITextureDevice _device;
    private readonly Func<double> _now;
    private double _nextSweep;
    private int _scene;
    private int _madeForWidth, _madeForHeight;
    // The scale each image was last sized to by its drawing, by file: its next load starts there.
    private readonly Dictionary<string, float> _learnt = [];
    // What the drawn sizes carried over from a copy that was swapped or unloaded, by file.
    private readonly Dictionary<string, float> _drawnBefore = [];

    /// <summary>A store whose decoding ahead runs on <paramref name="work"/> (the thread pool unless given).</summary>
    public TextureStore(WorkScheduler? work = null) : this(RaylibTextures.Instance, work, null)
    {
    }

    /// <summary>A store on another device and clock (seconds): the tests' recording one.</summary>
    internal TextureStore(ITextureDevice device, WorkScheduler? work, Func<double>? now)
    {
        _device = device;
        _work = work ?? WorkScheduler.ThreadPool;
        if (now is null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        _now = now;
    }

    public int Count => _loaded.Count;

    /// <summary>Bytes of the pixels on the GPU, four a pixel (what the driver keeps for them).</summary>
    public long GpuBytes
    {
        get
        {
            long bytes = 0;
            foreach (var l in _loaded)
                bytes += 4L * l.GpuWidth * l.GpuHeight;
            return bytes;
        }
    }

    // Images being decoded on other cores ahead of their first draw, by full path; those not drawn
    // within AheadFrames frames are let go.
    private readonly Dictionary<string, Work<Decoded?>> _ahead = [];
    private readonly WorkScheduler _work;
    private int _aheadFrames;
    private const int AheadFrames = 120;

    /// <summary>
    /// The GPU texture of an image file, loading it if needed; null when the file cannot be read. Its
    /// width and height are the file's, also where the pixels were reduced to the window's size, so
    /// source rectangles in file pixels map the same.
    /// </summary>
    public RlTexture? Get(Texture texture) => Find(texture)?.Gpu;

    /// <summary>Like <see cref="Get(Texture)"/>, also telling whether every pixel of the image is opaque (drawable without blending).</summary>
    public RlTexture? Get(Texture texture, out bool opaque)
    {
        var l = Find(texture);
        opaque = l is { Opaque: true };
        return l?.Gpu;
    }

    private Loaded? Find(Texture texture)
    {
        if (texture.BackendHandle is Loaded hit)
        {
            hit.LastUsed = _now();
            hit.LastScene = _scene;
            return hit;
        }
        if (_failed.Contains(texture.File))
            return null;
        var loaded = Load(texture);
        if (loaded is null)
        {
            _failed.Add(texture.File);
            Log.Error($"The image {texture.File} could not be loaded.");
            return null;
        }
        texture.BackendHandle = loaded;
        _loaded.Add(loaded);
        return loaded;
    }

    private Loaded? Load(Texture texture)
    {
        var (screenWidth, screenHeight) = _device.WindowSize;
        float limit = _learnt.GetValueOrDefault(texture.File, 1f);
        var d = TakeAhead(texture.File, screenWidth, screenHeight, limit) ?? _device.Decode(texture.File, screenWidth, screenHeight, limit);
        return d is null ? null : Upload(texture, d);
    }

    /// <summary>Puts a decoded image on the GPU and lets its pixels in main memory go; null when the upload fails.</summary>
    private Loaded? Upload(Texture texture, Decoded d)
    {
        try
        {
            if (_device.Upload(d) is not { } gpu)
                return null;
            // A new texture may take the id of one let go: frames kept of the old pixels are out of date.
            Gfx.PicturesChanged = true;
            // Normalised texture coordinates are computed from these; the file's size keeps them right for a reduced copy.
            gpu.Width = d.FileWidth;
            gpu.Height = d.FileHeight;
            double now = _now();
            return new Loaded(texture, gpu, d.Opaque, d.Reduced, d.Image.Width, d.Image.Height)
            {
                LastUsed = now,
                LastScene = _scene,
                LoadedAt = now,
                MaxDrawn = _drawnBefore.Remove(texture.File, out var drawn) ? drawn : 0,
            };
        }
        finally
        {
            _device.Release(d);
        }
    }

    /// <summary>
    /// Tells the store the scale <paramref name="scale"/> (window pixels per file pixel) a texture was just
    /// drawn at; the largest one seen decides the size of its copy.
    /// </summary>
    public void Drawn(Texture texture, float scale)
    {
        if (texture.BackendHandle is Loaded l && scale > l.MaxDrawn && float.IsFinite(scale))
            l.MaxDrawn = scale;
    }

    /// <summary>
    /// The scale a copy should be remade at, or null to keep it: smaller where it was drawn below four fifths
    /// of its pixels (with <see cref="DrawnMargin"/> of room, once it has been seen for
    /// <see cref="ObserveSeconds"/>), larger where it was drawn past them, never past the file's own size.
    /// A copy of fewer than <see cref="MinResizeBytes"/> is not made smaller.
    /// </summary>
    public static float? ResizeTo(float copyScale, float maxDrawn, double seenSeconds, int fileWidth, int fileHeight)
    {
        if (!(maxDrawn > 0) || fileWidth <= 0 || fileHeight <= 0)
            return null;
        // At least a few pixels a side, and never above the file.
        float floor = Math.Min(1f, 8f / Math.Min(fileWidth, fileHeight));
        float want = Math.Clamp(maxDrawn * DrawnMargin, floor, 1f);
        if (maxDrawn > copyScale && want > copyScale)
            return want;
        long bytes = 4L * (long)MathF.Round(fileWidth * copyScale) * (long)MathF.Round(fileHeight * copyScale);
        if (seenSeconds >= ObserveSeconds && want < copyScale * 0.8f && bytes >= MinResizeBytes)
            return want;
        return null;
    }

    /// <summary>
    /// Starts decoding image files on the store's scheduler (other cores) for a window of the given size, so
    /// that their first draw only uploads them (a full-window background takes a software renderer's machine
    /// tens of milliseconds to decode and reduce). Any thread may call this.
    /// </summary>
    public void DecodeAhead(IEnumerable<string> files, int windowWidth, int windowHeight)
    {
        lock (_ahead)
        {
            foreach (var file in files)
            {
                var full = Path.GetFullPath(file);
                if (!_ahead.ContainsKey(full))
                    _ahead[full] = _work.Run(() => _device.Decode(full, windowWidth, windowHeight, 1f));
            }
        }
    }

    // The image decoded ahead for this file, when it was made for this window's size and no smaller size was learnt since.
    private Decoded? TakeAhead(string file, int windowWidth, int windowHeight, float limit)
    {
        Work<Decoded?>? task;
        lock (_ahead)
        {
            if (_ahead.Count == 0 || !_ahead.Remove(Path.GetFullPath(file), out task))
                return null;
        }
        var d = task.Result;
        if (d is null || (d.ForWidth == windowWidth && d.ForHeight == windowHeight && limit >= 1))
            return d;
        _device.Release(d);
        return null;
    }

    private void ReleaseAhead()
    {
        List<Work<Decoded?>> left;
        lock (_ahead)
        {
            left = [.. _ahead.Values];
            _ahead.Clear();
        }
        foreach (var task in left)
        {
            if (task.Result is { } d)
                _device.Release(d);
        }
    }

    /// <summary>
    /// The factor an image is reduced by so that it is no larger than one that covers the window in
    /// either direction (with a margin); 1 where it is not worth it. Sampling a picture twice the
    /// window's size costs a software rasteriser its caches on every frame.
    /// </summary>
    public static float ReductionFor(int width, int height, int windowWidth, int windowHeight)
    {
        if (width <= 0 || height <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return 1;
        float scale = MathF.Max(windowWidth / (float)width, windowHeight / (float)height) * SizeMargin;
        return scale < 0.8f ? scale : 1;
    }

    /// <summary>What a loaded texture was made from, for a recorded draw list.</summary>
    internal DrawList.Image? Describe(uint id)
    {
        foreach (var l in _loaded)
        {
            if (l.Gpu.Id == id)
                return new DrawList.Image(id, l.Owner.File, l.GpuWidth, l.GpuHeight, l.Gpu.Width, l.Gpu.Height);
        }
        return null;
    }

    /// <summary>The scene changed: what the old one drew and the new one does not is free to go once idle.</summary>
    public void SceneChanged() => _scene++;

    /// <summary>
    /// Ends a frame: once a second, textures idle for <see cref="IdleSeconds"/> go if they were last
    /// drawn in a scene left behind, or any idle one while <paramref name="paused"/>. Reduced copies
    /// go when the window has grown, to be made again at the new size.
    /// </summary>
    public void EndFrame(bool paused)
    {
        if (_aheadFrames < AheadFrames && ++_aheadFrames == AheadFrames)
            ReleaseAhead();
        var (w, h) = _device.WindowSize;
        if (w > _madeForWidth || h > _madeForHeight)
        {
            if (_madeForWidth > 0)
            {
                Sweep(reducedOnly: true, 0, paused);
                // What was learnt at the smaller size says nothing of the larger one.
                _learnt.Clear();
                _drawnBefore.Clear();
                foreach (var l in _loaded)
                    l.MaxDrawn = 0;
            }
            (_madeForWidth, _madeForHeight) = (Math.Max(w, _madeForWidth), Math.Max(h, _madeForHeight));
        }
        SwapResized();
        double now = _now();
        if (now < _nextSweep)
            return;
        _nextSweep = now + 1;
        Sweep(reducedOnly: false, now, paused);
        StartResizes(now);
    }

    // Decodes again, on another core, each copy whose drawn size asks for another size.
    private void StartResizes(double now)
    {
        var (w, h) = _device.WindowSize;
        foreach (var l in _loaded)
        {
            if (l.Resizing is not null || ResizeTo(l.Scale, l.MaxDrawn, now - l.LoadedAt, l.Owner.Width, l.Owner.Height) is not { } scale)
                continue;
            l.ResizingTo = scale;
            l.Resizing = StartDecode(l.Owner.File, w, h, scale);
        }
    }

    // Apart from the loop above: the closure's variables would otherwise be made for every image at every
    // look, a kilobyte a second in play.
    private Work<Decoded?> StartDecode(string file, int w, int h, float scale) => _work.Run(() => _device.Decode(file, w, h, scale));

    // Puts in place the copies decoded at their drawn size once they are ready; the old copy goes.
    private void SwapResized()
    {
        bool swapped = false;
        for (int i = 0; i < _loaded.Count; i++)
        {
            var l = _loaded[i];
            if (l.Resizing is not { IsDone: true } work)
                continue;
            l.Resizing = null;
            Decoded? d;
            try
            {
                d = work.Result;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                d = null;
            }
            if (d is null)
                continue;
            _drawnBefore[l.Owner.File] = l.MaxDrawn;
            if (Upload(l.Owner, d) is not { } fresh)
            {
                _drawnBefore.Remove(l.Owner.File);
                continue;
            }
            fresh.LastUsed = l.LastUsed;
            fresh.LastScene = l.LastScene;
            _learnt[l.Owner.File] = l.ResizingTo;
            _device.Unload(l.Gpu);
            // A new handle: whatever was made from the old copy (the cached background) is made again.
            l.Owner.BackendHandle = fresh;
            _loaded[i] = fresh;
            swapped = true;
        }
        if (swapped)
            _device.Trim();
    }

    /// <summary>Whether a texture idle for <paramref name="idleSeconds"/> may be unloaded now.</summary>
    public static bool MayUnload(double idleSeconds, bool fromSceneLeft, bool paused) =>
        idleSeconds >= IdleSeconds && (fromSceneLeft || paused);

    private void Sweep(bool reducedOnly, double now, bool paused)
    {
        int before = _loaded.Count;
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var l = _loaded[i];
            if (reducedOnly ? !l.Reduced : !MayUnload(now - l.LastUsed, l.LastScene < _scene, paused))
                continue;
            Unload(l);
            _loaded.RemoveAt(i);
        }
        if (_loaded.Count < before)
            _device.Trim();
    }

    private void Unload(Loaded l)
    {
        _device.Unload(l.Gpu);
        Gfx.PicturesChanged = true;
        if (l.Resizing is { } pending)
        {
            l.Resizing = null;
            if (pending.Result is { } d)
                _device.Release(d);
        }
        if (l.MaxDrawn > 0)
            _drawnBefore[l.Owner.File] = l.MaxDrawn;
        if (ReferenceEquals(l.Owner.BackendHandle, l))
            l.Owner.BackendHandle = null;
    }

    public void Dispose()
    {
        ReleaseAhead();
        foreach (var l in _loaded)
            Unload(l);
        _loaded.Clear();
    }
}
