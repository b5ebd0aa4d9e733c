using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The shape a <see cref="MeshRenderer"/> draws, as an asset: a flat quad of <see cref="Size"/> local
/// units. Loaded from NAME.mesh.json of the resource folder ({"size": {"x": …, "y": …}}).
/// </summary>
public sealed class Mesh : IAsset
{
    public Mesh(Vector2 size, string? assetPath = null)
    {
        Size = size;
        AssetPath = assetPath;
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; }

    public string? AssetPath { get; }

    public override string ToString() => AssetPath ?? "mesh";

    internal sealed class Meta
    {
        public Vector2 size = Vector2.One;
    }

    internal static Mesh? Load(ResourceCache rc, string path)
    {
        var file = rc.FindFile(path, ".mesh.json");
        if (file is null)
            return null;
        var root = SceneFiles.Parse(file, ResourceFile.Read(file));
        try
        {
            var meta = (Meta?)FieldJson.Deserialize(root, typeof(Meta), strict: true) ?? new Meta();
            return new Mesh(meta.size, path);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw SceneFileException.At(file, e.Path ?? "$", e.Message, e);
        }
    }
}
