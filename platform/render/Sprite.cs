using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A region of a texture with a pivot and a scale in pixels per unit, and optional borders for
/// nine-slice stretching. A sprite file is a PNG; a side file NAME.sprite.json may set
/// "rect" {x,y,width,height} (pixels from the top-left), "pivot" {x,y} (0..1 from the bottom-left),
/// "pixelsPerUnit" and "border" {x: left, y: bottom, z: right, w: top}.
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? assetPath = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
        AssetPath = assetPath;
        Name = assetPath is null ? "sprite" : System.IO.Path.GetFileName(assetPath);
    }

    public Texture Texture { get; }

    /// <summary>Region of the texture in pixels, from its top-left corner.</summary>
    public RectF Rect { get; }

    /// <summary>Pivot as a fraction of the rect, from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public string Name { get; }
    public string? AssetPath { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 UnitSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;

    /// <summary>A sprite over a whole texture, pivot in the middle.</summary>
    public static Sprite Whole(Texture t, float pixelsPerUnit = 100f) => new(t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, t.AssetPath);

    internal sealed class Meta
    {
        public RectF rect;
        public Vector2 pivot = new(0.5f, 0.5f);
        public float pixelsPerUnit = 100f;
        public Vector4 border;
        public string? texture;
    }

    internal static Sprite? Load(ResourceCache rc, string path)
    {
        var metaFile = rc.FindFile(path, ".sprite.json");
        Meta? meta = null;
        if (metaFile is not null)
        {
            var root = SceneFiles.Parse(metaFile, ResourceFile.Read(metaFile));
            try
            {
                meta = (Meta?)FieldJson.Deserialize(root, typeof(Meta), strict: true);
            }
            catch (System.Text.Json.JsonException e)
            {
                throw SceneFileException.At(metaFile, e.Path ?? "$", e.Message, e);
            }
        }
        var texture = rc.Load<Texture>(meta?.texture ?? path);
        if (texture is null)
            return null;
        if (meta is null)
            return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, path);
        var rect = meta.rect.Width <= 0 || meta.rect.Height <= 0 ? new RectF(0, 0, texture.Width, texture.Height) : meta.rect;
        return new Sprite(texture, rect, meta.pivot, meta.pixelsPerUnit, meta.border, path);
    }
}
