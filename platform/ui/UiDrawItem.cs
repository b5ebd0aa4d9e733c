namespace Tunara.Platform;

/// <summary>
/// One graphic to draw, in window pixels. Image items carry the sprite and fill; text items the text
/// (with any colour tags left in, see <see cref="ColorTags"/>), its size in pixels and alignment.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, RectF screenRect, float scale, int sortingOrder)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = graphic.TintedColor;
        SortingOrder = sortingOrder;
        if (graphic is Image image)
        {
            Kind = UiDrawKind.Image;
            Sprite = image.sprite;
            ImageType = image.type;
            FillMethod = image.fillMethod;
            FillOrigin = image.fillOrigin;
            FillAmount = image.fillAmount;
            FillClockwise = image.fillClockwise;
            PreserveAspect = image.preserveAspect;
            Scale = scale;
        }
        else
        {
            var label = (TextLabel)graphic;
            Kind = UiDrawKind.Text;
            FontSize = label.fontSize * scale;
            Alignment = label.alignment;
            Bold = label.bold;
            FillAmount = 1f;
        }
    }

    public UiDrawKind Kind { get; }

    /// <summary>The widget drawn; the same object from frame to frame, so a renderer may key caches on it.</summary>
    public Graphic Graphic { get; }

    /// <summary>Where to draw, in window pixels (origin top-left, y down).</summary>
    public RectF ScreenRect { get; }

    /// <summary>The graphic's colour with its button tint applied.</summary>
    public Color Color { get; }

    /// <summary>The sorting order of the canvas the item belongs to.</summary>
    public int SortingOrder { get; }

    public Sprite? Sprite { get; }
    public ImageType ImageType { get; }
    public FillMethod FillMethod { get; }
    public int FillOrigin { get; }

    /// <summary>0..1; always 1 for text.</summary>
    public float FillAmount { get; }

    public bool FillClockwise { get; }
    public bool PreserveAspect { get; }

    /// <summary>Window pixels per canvas unit at the widget (a sliced image's borders grow and shrink with it).</summary>
    public float Scale { get; }

    /// <summary>A label's text as it stands (read from the label, so no string is made for it); empty for images.</summary>
    public ReadOnlySpan<char> Text => Graphic is TextLabel label ? label.Chars : default;

    /// <summary>Line height in window pixels.</summary>
    public float FontSize { get; }

    public TextAlignment Alignment { get; }
    public bool Bold { get; }
}
