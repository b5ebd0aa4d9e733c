using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The GPU copies of sprite files: loaded once per file on first draw, kept in
/// <see cref="Texture.BackendHandle"/>, and unloaded after a while without being drawn (and when
/// a scene load leaves them unused), so a long session does not keep every scene's images.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private sealed class Loaded(Texture owner, RlTexture gpu)
    {
        public readonly Texture Owner = owner;
        public readonly RlTexture Gpu = gpu;
        public long LastUsed;
    }

    /// <summary>Frames a texture may go undrawn before it is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly List<Loaded> _loaded = [];
    private readonly HashSet<string> _failed = [];
    private long _frame;

    public int Count => _loaded.Count;

    /// <summary>The GPU texture of an image file, loading it if needed; null when the file cannot be read.</summary>
    public RlTexture? Get(Texture texture)
    {
        if (texture.BackendHandle is Loaded hit)
        {
            hit.LastUsed = _frame;
            return hit.Gpu;
        }
        if (_failed.Contains(texture.File))
            return null;
        var gpu = Raylib.LoadTexture(texture.File);
        if (!Raylib.IsTextureValid(gpu))
        {
            _failed.Add(texture.File);
            Log.Error($"The image {texture.File} could not be loaded.");
            return null;
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        var loaded = new Loaded(texture, gpu) { LastUsed = _frame };
        texture.BackendHandle = loaded;
        _loaded.Add(loaded);
        return gpu;
    }

    /// <summary>Ends a frame: textures not drawn for <see cref="IdleFrames"/> frames go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 == 0)
            Sweep(_frame - IdleFrames);
    }

    /// <summary>Unloads every texture that was not drawn in the last frame (after a scene load).</summary>
    public void SweepUnusedNow() => Sweep(_frame - 1);

    private void Sweep(long olderThan)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var l = _loaded[i];
            if (l.LastUsed >= olderThan)
                continue;
            Unload(l);
            _loaded.RemoveAt(i);
        }
    }

    private static void Unload(Loaded l)
    {
        Raylib.UnloadTexture(l.Gpu);
        if (ReferenceEquals(l.Owner.BackendHandle, l))
            l.Owner.BackendHandle = null;
    }

    public void Dispose()
    {
        foreach (var l in _loaded)
            Unload(l);
        _loaded.Clear();
    }
}
