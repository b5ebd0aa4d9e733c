namespace Tunara.Platform;

/// <summary>
/// A line or block of text in the widget's rectangle. The text may carry colour tags
/// (see <see cref="ColorTags"/>) that override <see cref="Graphic.color"/> for their span.
/// Labels let pointer events through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
/// <remarks>
/// A label keeps its text either as a string (set through <see cref="text"/>, or read from a scene file)
/// or as characters in a buffer of its own (set through <see cref="SetText"/>: a score, a count). The
/// renderer reads <see cref="Chars"/>, so a figure that changes every pass costs no string; the string is
/// made when someone asks for <see cref="text"/>, once for each change.
/// </remarks>
public sealed class TextLabel : Graphic, ICopyAware
{
    // The text as a string; null while the characters in _chars are newer than any string made of them.
    [Stored("text")]
    private string? _text = "";

    private char[] _chars = [];
    private int _length;

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;

    public TextLabel() => raycastTarget = false;

    /// <summary>The text as a string (made here when it was last set from characters).</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>The text as it stands, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text is { } s ? s.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Sets the text from characters formatted into the caller's buffer (a score, a count): they are copied
    /// into the label's own buffer, which grows only when a longer text comes, so a figure written again
    /// every frame or every press allocates nothing, changed or not.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
            return;
        if (chars.Length > _chars.Length)
            _chars = new char[Math.Max(chars.Length, Math.Max(32, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
    }

    /// <summary>
    /// Makes room for <paramref name="chars"/> characters in the label's buffer ahead of its first
    /// <see cref="SetText"/>, so the first figure written in play (a label's first early mark) allocates nothing either.
    /// </summary>
    public void Reserve(int chars)
    {
        if (chars <= _chars.Length)
            return;
        var room = new char[chars];
        _chars.AsSpan(0, _length).CopyTo(room);
        _chars = room;
    }

    void ICopyAware.CopiedFrom(Component original)
    {
        // The copy's stored string came from the field, which is null while the original's characters are newer.
        if (original is TextLabel label && label._text is null)
            SetText(label.Chars);
    }
}
