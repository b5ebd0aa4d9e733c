namespace Tunara.Platform;

/// <summary>
/// A component that draws in world space, ordered by <see cref="sortingOrder"/> (higher on top, ties
/// by creation). <see cref="material"/> is the renderer's own material instance, made on first use
/// from <see cref="sharedMaterial"/>, so changing it leaves other renderers alone.
/// </summary>
public abstract class Renderer : Component, IDrawable, ICopyAware
{
    public bool enabled = true;
    public int sortingOrder;

    /// <summary>The material as set in the scene, shared with every renderer that names it.</summary>
    public Material? sharedMaterial;

    private Material? _instance;

    /// <summary>The renderer's own material; the first read copies the shared one (or the default look).</summary>
    public Material material
    {
        get => _instance ??= sharedMaterial is null ? DefaultMaterial() : new Material(sharedMaterial);
        set => _instance = value;
    }

    /// <summary>The material that is drawn: the own instance once made, else the shared one (null: the default look).</summary>
    public Material? RenderMaterial => _instance ?? sharedMaterial;

    /// <summary>The renderer's colour times its material's colour.</summary>
    public Color Tint => RenderMaterial is { } m ? OwnColor * m.color : OwnColor;

    protected virtual Color OwnColor => Color.White;

    protected abstract Material DefaultMaterial();

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsVisible => enabled && Alive && Object.ActiveInHierarchy;

    int IDrawable.SortingOrder => sortingOrder;

    bool IDrawable.IsDrawn => IsVisible && HasContent;

    protected abstract bool HasContent { get; }

    /// <summary>The quad to draw in world units; false when there is nothing to draw.</summary>
    public abstract bool TryGetQuad(out RenderQuad quad);

    void ICopyAware.CopiedFrom(Component original)
    {
        // A copy keeps the look of an own instance but must not share it.
        if (original is Renderer { _instance: { } own })
            _instance = new Material(own);
    }

    internal override void Attached(Engine engine) => engine.RenderList.Add(this);

    internal override void Detached(Engine engine) => engine.RenderList.Remove(this);
}
