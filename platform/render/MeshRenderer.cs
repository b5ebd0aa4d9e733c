using System.Numerics;

namespace Tunara.Platform;

/// <summary>A flat quad of <see cref="size"/> centred on the object, showing its material's main texture.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    protected override Material DefaultMaterial() => new("mesh-default");

    protected override bool HasContent => size.X != 0 && size.Y != 0;

    public override bool TryGetQuad(out RenderQuad quad)
    {
        if (!HasContent)
        {
            quad = default;
            return false;
        }
        var texture = RenderMaterial?.mainTexture;
        var source = texture is null ? default : new RectF(0, 0, texture.Width, texture.Height);
        var h = size / 2;
        quad = RenderQuad.Place(Transform.World, -h.X, -h.Y, h.X, h.Y, false, false, texture, source, Tint);
        return true;
    }
}
