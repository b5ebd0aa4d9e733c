using System.Diagnostics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The GPU copies of sprite files: loaded once per file on first draw, kept in
/// <see cref="Texture.BackendHandle"/>, no larger than the window can show, and unloaded once they
/// have gone undrawn for a while, but only where no player can feel the reload: a scene left behind,
/// or the application paused. The current scene's images stay loaded while it is played.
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
    }

    /// <summary>Seconds of real time a texture may go undrawn before it may be unloaded.</summary>
    public const double IdleSeconds = 30;

    /// <summary>Room above the window's size a reduced image keeps, for sprites drawn a little past the window's edges.</summary>
    private const float SizeMargin = 1.1f;

    private readonly List<Loaded> _loaded = [];
    private readonly HashSet<string> _failed = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextSweep;
    private int _scene;
    private int _madeForWidth, _madeForHeight;

    /// <summary>A store whose decoding ahead runs on <paramref name="work"/> (the thread pool unless given).</summary>
    public TextureStore(WorkScheduler? work = null) => _work = work ?? WorkScheduler.ThreadPool;

    public int Count => _loaded.Count;

    /// <summary>An image decoded (and reduced) for a window of a given size, off the frame thread or on it.</summary>
    private sealed record Decoded(Raylib_cs.Image Image, int FileWidth, int FileHeight, bool Opaque, bool Reduced, int ForWidth, int ForHeight);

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
            hit.LastUsed = _clock.Elapsed.TotalSeconds;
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
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        var d = TakeAhead(texture.File, screenWidth, screenHeight) ?? Decode(texture.File, screenWidth, screenHeight);
        if (d is null)
            return null;
        try
        {
            var gpu = Raylib.LoadTextureFromImage(d.Image);
            // A new texture may take the id of one let go: frames kept of the old pixels are out of date.
            Gfx.PicturesChanged = true;
            if (!Raylib.IsTextureValid(gpu))
                return null;
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            // Normalised texture coordinates are computed from these; the file's size keeps them right for a reduced copy.
            gpu.Width = d.FileWidth;
            gpu.Height = d.FileHeight;
            return new Loaded(texture, gpu, d.Opaque, d.Reduced, d.Image.Width, d.Image.Height)
            {
                LastUsed = _clock.Elapsed.TotalSeconds,
                LastScene = _scene,
            };
        }
        finally
        {
            Raylib.UnloadImage(d.Image);
        }
    }

    /// <summary>Decodes an image file and reduces it for a window of the given size: no GPU work, so any thread may do it.</summary>
    private static Decoded? Decode(string file, int windowWidth, int windowHeight)
    {
        // Looked at again as it is handed to the decoder: a pipe or a device swapped in since would block it.
        if (ResourceFile.Problem(file, ResourceFile.MaxImageBytes) is not null)
            return null;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
            return null;
        int width = image.Width, height = image.Height;
        bool opaque = IsOpaque(image);
        float scale = ReductionFor(width, height, windowWidth, windowHeight);
        bool reduced = scale < 1;
        if (reduced)
            Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
        return new Decoded(image, width, height, opaque, reduced, windowWidth, windowHeight);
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
                    _ahead[full] = _work.Run(() => Decode(full, windowWidth, windowHeight));
            }
        }
    }

    // The image decoded ahead for this file, when it was made for this window's size.
    private Decoded? TakeAhead(string file, int windowWidth, int windowHeight)
    {
        Work<Decoded?>? task;
        lock (_ahead)
        {
            if (_ahead.Count == 0 || !_ahead.Remove(Path.GetFullPath(file), out task))
                return null;
        }
        var d = task.Result;
        if (d is null || (d.ForWidth == windowWidth && d.ForHeight == windowHeight))
            return d;
        Raylib.UnloadImage(d.Image);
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
                Raylib.UnloadImage(d.Image);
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

    private static unsafe bool IsOpaque(Raylib_cs.Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var p = (byte*)image.Data;
                long n = (long)image.Width * image.Height;
                for (long i = 0; i < n; i++)
                {
                    if (p[i * 4 + 3] != 255)
                        return false;
                }
                return true;
            default:
                return false;
        }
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
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > _madeForWidth || h > _madeForHeight)
        {
            if (_madeForWidth > 0)
                Sweep(reducedOnly: true, 0, paused);
            (_madeForWidth, _madeForHeight) = (Math.Max(w, _madeForWidth), Math.Max(h, _madeForHeight));
        }
        double now = _clock.Elapsed.TotalSeconds;
        if (now < _nextSweep)
            return;
        _nextSweep = now + 1;
        Sweep(reducedOnly: false, now, paused);
    }

    /// <summary>Whether a texture idle for <paramref name="idleSeconds"/> may be unloaded now.</summary>
    public static bool MayUnload(double idleSeconds, bool fromSceneLeft, bool paused) =>
        idleSeconds >= IdleSeconds && (fromSceneLeft || paused);

    private void Sweep(bool reducedOnly, double now, bool paused)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var l = _loaded[i];
            if (reducedOnly ? !l.Reduced : !MayUnload(now - l.LastUsed, l.LastScene < _scene, paused))
                continue;
            Unload(l);
            _loaded.RemoveAt(i);
        }
    }

    private static void Unload(Loaded l)
    {
        Raylib.UnloadTexture(l.Gpu);
        Gfx.PicturesChanged = true;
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
