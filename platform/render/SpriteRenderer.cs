namespace Tunara.Platform;

/// <summary>
/// Draws a sprite at the object's transform: the sprite's pivot sits on the object's origin, its size
/// is its pixel size over its pixels per unit, times the object's scale. A material float
/// <see cref="Material.HorizontalFill"/> crops it from the right, leaving that fraction from the left.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>Mirrors the picture about the pivot.</summary>
    public bool flipX;

    public bool flipY;

    protected override Color OwnColor => color;

    protected override Material DefaultMaterial() => Material.CreateSpriteDefault();

    protected override bool HasContent => sprite is not null;

    /// <summary>The filled fraction of the sprite's width, from the left.</summary>
    public float FilledFraction => RenderMaterial?.HorizontalFraction ?? 1f;

    /// <summary>World rectangle around the whole sprite (ignoring the fill); empty at the object's position without a sprite.</summary>
    public RectF Bounds
    {
        get
        {
            if (sprite is null)
            {
                var p = Transform.Position;
                return new RectF(p.X, p.Y, 0, 0);
            }
            return Quad(1f).Bounds;
        }
    }

    public override bool TryGetQuad(out RenderQuad quad)
    {
        if (sprite is null)
        {
            quad = default;
            return false;
        }
        quad = Quad(FilledFraction);
        return true;
    }

    private RenderQuad Quad(float fill)
    {
        var s = sprite!;
        var size = s.UnitSize;
        float left = -s.Pivot.X * size.X, bottom = -s.Pivot.Y * size.Y;
        float right = left + size.X * fill, top = bottom + size.Y;
        var r = s.Rect;
        var source = new RectF(r.x, r.y, r.width * fill, r.height);
        return RenderQuad.Place(Transform.World, left, bottom, right, top, flipX, flipY, s.Texture, source, Tint);
    }
}
