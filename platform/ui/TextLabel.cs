namespace Tunara.Platform;

/// <summary>
/// A line or block of text in the widget's rectangle. The text may carry colour tags
/// (see <see cref="ColorTags"/>) that override <see cref="Graphic.color"/> for their span.
/// Labels let pointer events through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;

    public TextLabel() => raycastTarget = false;
}
