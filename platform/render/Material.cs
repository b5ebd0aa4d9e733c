namespace Tunara.Platform;

/// <summary>
/// How a renderer colours what it draws: a main texture, a tint and named float properties. Loaded
/// from NAME.material.json of the resource folder ("texture": a texture path, "color", "floats": {name: value})
/// or made at run time. The sprite look reads <see cref="HorizontalFill"/> as the filled fraction from the left.
/// </summary>
public sealed class Material : IAsset
{
    /// <summary>The float that crops a sprite to a fraction of its width, from the left (0..1).</summary>
    public const string HorizontalFill = "_Horizontal";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "material") => Name = name;

    /// <summary>A copy of another material that can be changed on its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? source.Name : source.Name + " (Instance)";
        mainTexture = source.mainTexture;
        color = source.color;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
    }

    public string Name { get; set; }

    public string? AssetPath { get; private init; }

    /// <summary>The texture drawn by meshes; sprites draw their own texture.</summary>
    public Texture? mainTexture;

    /// <summary>Multiplies the renderer's own colour.</summary>
    public Color color = Color.White;

    /// <summary>The default look of sprite renderers: untinted, fully filled.</summary>
    public static Material CreateSpriteDefault()
    {
        var m = new Material("sprite-default");
        m.SetFloat(HorizontalFill, 1f);
        return m;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>The named float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>The horizontal fill as a fraction in 0..1; 1 when unset, 0 when not a number.</summary>
    public float HorizontalFraction
    {
        get
        {
            if (!_floats.TryGetValue(HorizontalFill, out var f))
                return 1f;
            return float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
        }
    }

    public override string ToString() => Name;

    internal sealed class Meta
    {
        public string? texture;
        public Color color = Color.White;
        public Dictionary<string, float>? floats;
    }

    internal static Material? Load(ResourceCache rc, string path)
    {
        var file = rc.FindFile(path, ".material.json");
        if (file is null)
            return null;
        var root = SceneFiles.Parse(file, ResourceFile.Read(file));
        Meta meta;
        try
        {
            meta = (Meta?)FieldJson.Deserialize(root, typeof(Meta), strict: true) ?? new Meta();
        }
        catch (System.Text.Json.JsonException e)
        {
            throw SceneFileException.At(file, e.Path ?? "$", e.Message, e);
        }
        var m = new Material(Path.GetFileName(path)) { AssetPath = path, color = meta.color };
        if (meta.texture is not null)
            m.mainTexture = rc.Load<Texture>(meta.texture) ?? throw new SceneFileException($"{file}: $.texture: no texture at '{meta.texture}'");
        if (meta.floats is not null)
        {
            foreach (var (k, v) in meta.floats)
                m._floats[k] = v;
        }
        return m;
    }
}
