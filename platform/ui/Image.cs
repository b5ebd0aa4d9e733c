namespace Tunara.Platform;

/// <summary>
/// A sprite drawn over the widget's rectangle, tinted by <see cref="Graphic.color"/>; without a sprite
/// a plain rectangle of that colour. A filled image shows the part that <see cref="fillAmount"/> gives.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod;

    /// <summary>Where the fill starts; its meaning depends on <see cref="fillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool fillClockwise = true;

    /// <summary>Draws the sprite at its own aspect, centred in the rectangle.</summary>
    public bool preserveAspect;

    [Stored("fillAmount")] private float _fillAmount = 1f;

    /// <summary>The filled fraction, kept within 0..1 (anything not a number counts as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
