using System.Text;

namespace Tunara.Platform.Desktop;

/// <summary>
/// NUL-terminated UTF-8 copies of the texts the renderer draws, one per line. A text that rarely
/// changes (a caption, a toast) is converted once per distinct string. A label's text is converted into
/// buffers kept for that label, again only when its characters change and into the same arrays, so a
/// figure that changes every pass (a score, a count) costs no allocation.
/// </summary>
public sealed class Utf8Text
{
    private const int Limit = 4096;
    private const int LabelLimit = 1024;
    private readonly Dictionary<string, byte[][]> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<object, LabelLines> _labels = new(ReferenceEqualityComparer.Instance);

    internal delegate void TextHandler(ReadOnlySpan<char> text);

    /// <summary>Told of each text before its conversion (the text drawer adds glyphs its atlas lacks).</summary>
    internal TextHandler? Converting;

    /// <summary>The lines of a text as UTF-8, each ending in a 0 byte.</summary>
    public byte[][] Lines(string text)
    {
        if (_cache.TryGetValue(text, out var lines))
            return lines;
        // Texts that change every frame (a timer) would otherwise grow this without bound.
        if (_cache.Count >= Limit)
            _cache.Clear();
        Converting?.Invoke(text);
        var parts = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
        }
        _cache[text] = lines;
        return lines;
    }

    /// <summary>
    /// The lines of <paramref name="owner"/>'s text (a label) as UTF-8, each ending in a 0 byte with zeros
    /// after it to the end of its buffer. The buffers are the owner's until it is destroyed: they hold the
    /// text last given for it, so they are valid until the next call for the same owner.
    /// </summary>
    public LabelLines LinesOf(object owner, ReadOnlySpan<char> text)
    {
        if (!_labels.TryGetValue(owner, out var lines))
        {
            if (_labels.Count >= LabelLimit)
                Forget();
            lines = new LabelLines();
            _labels[owner] = lines;
        }
        else if (text.SequenceEqual(lines.Source))
            return lines;
        Converting?.Invoke(text);
        lines.Set(text);
        return lines;
    }

    // Lets go of destroyed labels' buffers; should the labels still alive fill the table, all of them.
    private void Forget()
    {
        foreach (var owner in _labels.Keys)
        {
            if (owner is Component { Alive: false })
                _labels.Remove(owner);
        }
        if (_labels.Count >= LabelLimit)
            _labels.Clear();
    }

    public int Count => _cache.Count;

    /// <summary>How many labels have buffers of their own.</summary>
    public int LabelCount => _labels.Count;

    /// <summary>One owner's text as UTF-8 lines in buffers reused from one text to the next.</summary>
    public sealed class LabelLines
    {
        private const int MinBytes = 64;
        private char[] _source = [];
        private int _sourceLength;
        private byte[][] _lines = [];

        /// <summary>How many lines the text has (one for an empty text).</summary>
        public int Count { get; private set; }

        /// <summary>Line <paramref name="i"/> (below <see cref="Count"/>); its buffer may be longer than the line.</summary>
        public byte[] this[int i] => _lines[i];

        /// <summary>The lines, <see cref="Count"/> of them.</summary>
        public ReadOnlySpan<byte[]> All => _lines.AsSpan(0, Count);

        internal ReadOnlySpan<char> Source => _source.AsSpan(0, _sourceLength);

        internal void Set(ReadOnlySpan<char> text)
        {
            if (text.Length > _source.Length)
                _source = new char[Math.Max(text.Length, Math.Max(MinBytes, _source.Length * 2))];
            text.CopyTo(_source);
            _sourceLength = text.Length;
            Count = 0;
            while (true)
            {
                int end = text.IndexOf('\n');
                var line = end < 0 ? text : text[..end];
                if (end >= 0 && line.Length > 0 && line[^1] == '\r')
                    line = line[..^1];
                Add(line);
                if (end < 0)
                    break;
                text = text[(end + 1)..];
            }
        }

        private void Add(ReadOnlySpan<char> line)
        {
            if (Count == _lines.Length)
                Array.Resize(ref _lines, Math.Max(4, _lines.Length * 2));
            int need = Encoding.UTF8.GetByteCount(line) + 1;
            var buffer = _lines[Count];
            if (buffer is null || buffer.Length < need)
                _lines[Count] = buffer = new byte[Math.Max(need, Math.Max(MinBytes, (buffer?.Length ?? 0) * 2))];
            int n = Encoding.UTF8.GetBytes(line, buffer);
            // Zeros to the end: the same text always leaves the same bytes, which the frame's hash of a call reads whole.
            buffer.AsSpan(n).Clear();
            Count++;
        }
    }
}
