using System.Globalization;

namespace Tunara.Platform;

/// <summary>
/// Writes a short text into a caller's buffer, for <see cref="TextLabel.SetText"/>: words and figures one
/// after the other, in the invariant culture. An interpolated <c>TryWrite</c> does the same but was seen to
/// allocate a box for its figures once the runtime had recompiled it, which a figure changing every pass
/// of play must not do. What does not fit is left out.
/// </summary>
public ref struct CharWriter
{
    private readonly Span<char> _buffer;

    public CharWriter(Span<char> buffer)
    {
        _buffer = buffer;
        Length = 0;
    }

    /// <summary>The characters written so far.</summary>
    public int Length { get; private set; }

    public readonly ReadOnlySpan<char> Text => _buffer[..Length];

    public void Append(ReadOnlySpan<char> text)
    {
        if (text.TryCopyTo(_buffer[Length..]))
            Length += text.Length;
    }

    public void Append(char c)
    {
        if (Length < _buffer.Length)
            _buffer[Length++] = c;
    }

    public void Append(long value, ReadOnlySpan<char> format = default)
    {
        if (value.TryFormat(_buffer[Length..], out int n, format, CultureInfo.InvariantCulture))
            Length += n;
    }

    /// <summary>A float as a float formats (to its own precision, not a double's).</summary>
    public void Append(float value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(_buffer[Length..], out int n, format, CultureInfo.InvariantCulture))
            Length += n;
    }

    public void Append(double value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(_buffer[Length..], out int n, format, CultureInfo.InvariantCulture))
            Length += n;
    }
}
