using System.Text;

namespace Tunara.Platform.Desktop;

/// <summary>
/// NUL-terminated UTF-8 copies of the texts the renderer draws, one per line. Label texts rarely
/// change, so each distinct text is converted once instead of once per frame.
/// </summary>
public sealed class Utf8Text
{
    private const int Limit = 4096;
    private readonly Dictionary<string, byte[][]> _cache = new(StringComparer.Ordinal);

    /// <summary>Told of each text before its first conversion (the text drawer adds glyphs its atlas lacks).</summary>
    internal Action<string>? Converting;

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

    public int Count => _cache.Count;
}
