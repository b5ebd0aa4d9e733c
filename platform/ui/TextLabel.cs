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

    /// <summary>
    /// Sets the text from characters formatted into the caller's buffer (a score, a count): a new string is made
    /// only when they differ from the text now shown, so a figure written again every frame or every press
    /// costs nothing while it stands.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (!chars.SequenceEqual(text))
            text = new string(chars);
    }
}
