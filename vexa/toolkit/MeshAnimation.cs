namespace Vexa;

/// <summary>
/// A flip-book shown as the main texture of its mesh's own material. It draws only while the
/// application plays, so an edited scene keeps the material it was authored with.
/// </summary>
public class MeshAnimation : SimpleAnimation
{
    private Material? _Material;
    private MeshRenderer? _meshRenderer;

    /// <summary>The mesh renderer on this object, found on first use and kept.</summary>
    public MeshRenderer? meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>();

    // The renderer's own instance, so other meshes sharing the material keep their picture.
    private Material Material => _Material ??= meshRenderer!.material;

    protected override void OnFrameChange()
    {
        if (Application.IsPlaying)
            Material.mainTexture = Frames[currentFrame].Texture;
    }
}
