namespace Tunara.Platform;

/// <summary>A widget that draws: an <see cref="Image"/> or a <see cref="TextLabel"/>. Its rectangle is the <see cref="RectLayout"/> of its object.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the graphic takes pointer events (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> when drawn; a button tints its target graphic through it.</summary>
    internal Color Tint = Color.White;

    /// <summary>The colour as drawn: <see cref="color"/> times the tint of the button that targets this graphic.</summary>
    public Color TintedColor => color * Tint;

    /// <summary>The widget's layout on the same object, or null.</summary>
    public RectLayout? Layout => GetComponent<RectLayout>();
}
