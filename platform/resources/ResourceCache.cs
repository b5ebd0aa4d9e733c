namespace Tunara.Platform;

/// <summary>
/// Loads resources of the resource folder by path (without extension) and keeps one instance per
/// type and path. A missing resource answers null; a malformed one throws <see cref="SceneFileException"/>
/// naming the file and the place. Safe to call from the background scene loader.
/// </summary>
internal sealed class ResourceCache
{
    private readonly Engine _engine;
    private readonly Dictionary<(Type, string), object> _cache = [];
    private readonly object _gate = new();
    private readonly HashSet<string> _warned = [];

    public ResourceCache(Engine engine) => _engine = engine;

    public string Folder => _engine.ResourceFolder;

    /// <summary>Loaders by the resource type they make; the first whose type fits is used.</summary>
    private static readonly (Type Type, Func<ResourceCache, Type, string, object?> Load)[] Loaders =
    [
        (typeof(ConfigAsset), static (rc, t, p) => rc.LoadConfig(p, t)),
        (typeof(Texture), static (rc, _, p) => Texture.Load(rc.Folder, p)),
        (typeof(Sprite), static (rc, _, p) => Sprite.Load(rc, p)),
        (typeof(AudioClip), static (rc, _, p) => AudioClip.Load(rc, p)),
        (typeof(Material), static (rc, _, p) => Material.Load(rc, p)),
        (typeof(Mesh), static (rc, _, p) => Mesh.Load(rc, p)),
        (typeof(SceneObject), static (rc, _, p) => rc.LoadTemplate(p)),
        (typeof(AnimationGraph), static (rc, _, p) => AnimationGraph.Load(rc, p)),
    ];

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public object? Load(Type type, string path)
    {
        path = Normalize(path);
        var key = (type, path);
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var hit))
                return hit;
        }
        Func<ResourceCache, Type, string, object?>? loader = null;
        foreach (var (t, l) in Loaders)
        {
            if (t.IsAssignableFrom(type))
            {
                loader = l;
                break;
            }
        }
        if (loader is null)
            throw new NotSupportedException($"no loader for resources of type {type.Name}");
        var loaded = loader(this, type, path);
        if (loaded is null)
            return null;
        if (!type.IsInstanceOfType(loaded))
            return null;
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var raced))
                return raced;
            _cache[key] = loaded;
        }
        return loaded;
    }

    /// <summary>Reads what a scene names ahead of its activation; faults surface when the scene is built.</summary>
    public void Preload(IReadOnlyList<(string Kind, string Path)> paths, Action<int, int> progress)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            var (kind, p) = paths[i];
            try
            {
                if (kind == "template")
                    Load<SceneObject>(p);
                else if (FindFile(p, ".png") is not null)
                    Load<Sprite>(p);
                else if (TrackFile.Find(Path.Combine(Folder, p)) is not null)
                    Load<AudioClip>(p);
            }
            catch (Exception e) when (e is SceneFileException or IOException)
            {
                // Reported when the scene is built on the main thread.
            }
            progress(i + 1, paths.Count);
        }
    }

    public string? FindFile(string path, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Folder, path + ext);
            if (ResourceFile.Exists(full))
                return full;
        }
        return null;
    }

    private ConfigAsset? LoadConfig(string path, Type type)
    {
        var file = FindFile(path, ".json");
        if (file is null)
            return null;
        var root = SceneFiles.Parse(file, ResourceFile.Read(file));
        ConfigAsset asset;
        var ctx = new ReferenceContext { File = file, Ids = [], Resources = this };
        using (ReferenceContext.Enter(ctx))
        {
            try
            {
                asset = (ConfigAsset?)FieldJson.Deserialize(root, type, strict: true)
                    ?? throw SceneFileException.At(file, "$", "a configuration asset must be a JSON object");
            }
            catch (System.Text.Json.JsonException e)
            {
                throw SceneFileException.At(file, e.Path ?? "$", SceneFileException.Problem(e.Message), e);
            }
            catch (ReferenceException e)
            {
                throw SceneFileException.At(file, "$", e.Message, e);
            }
        }
        asset.Name = Path.GetFileName(path);
        asset.AssetPath = path;
        return asset;
    }

    // The templates being built on this thread, outermost first: a template that includes itself, directly or
    // through others, would otherwise recurse until the stack runs out.
    [ThreadStatic]
    private static List<string>? _templateChain;

    private SceneObject? LoadTemplate(string path)
    {
        var file = FindFile(path, ".json");
        if (file is null)
            return null;
        var chain = _templateChain ??= [];
        int start = chain.IndexOf(path);
        if (start >= 0)
            throw new SceneFileException($"{file}: $: the template includes itself: {string.Join(" -> ", chain.Skip(start).Append(path))}");
        chain.Add(path);
        try
        {
            var data = SceneFiles.ReadFile(file);
            return SceneBuilder.BuildTemplate(this, data);
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }
    }


    /// <summary>Logs a warning about a file the first time only: a refused file asked for again says nothing new.</summary>
    internal void WarnOnce(string file, string message)
    {
        lock (_gate)
        {
            if (!_warned.Add(file))
                return;
        }
        Log.Warning(message);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
