using System.Text;

namespace Tunara.Charts;

/// <summary>
/// A chart file's text: UTF-8 with a byte-order mark skipped and bytes that are not UTF-8 replaced (or
/// UTF-16 where its byte-order mark says so), and the start of every line, so a position can be named
/// by its line.
/// </summary>
internal sealed class ChartText
{
    private readonly int[] lineStarts;

    public ChartText(string file, ReadOnlySpan<byte> bytes)
    {
        File = file;
        // UTF-8, with or without its mark; a few old editors wrote UTF-16, which its mark gives away.
        // The default decoders put U+FFFD for every stray byte instead of failing.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            Text = Encoding.UTF8.GetString(bytes[3..]);
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            Text = Encoding.Unicode.GetString(bytes[2..]);
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            Text = Encoding.BigEndianUnicode.GetString(bytes[2..]);
        else
            Text = Encoding.UTF8.GetString(bytes);
        var starts = new List<int> { 0 };
        for (int i = 0; i < Text.Length; i++)
        {
            char c = Text[i];
            if (c == '\n' || (c == '\r' && (i + 1 >= Text.Length || Text[i + 1] != '\n')))
                starts.Add(i + 1);
        }
        lineStarts = [.. starts];
    }

    public string File { get; }
    public string Text { get; }
    public int LineCount => lineStarts.Length;

    /// <summary>The 1-based line that holds <paramref name="index"/>.</summary>
    public int LineOf(int index)
    {
        int i = Array.BinarySearch(lineStarts, index);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>Line <paramref name="line"/> (1-based) without its line break.</summary>
    public ReadOnlySpan<char> Line(int line)
    {
        int start = lineStarts[line - 1];
        int end = line < lineStarts.Length ? lineStarts[line] : Text.Length;
        var span = Text.AsSpan(start, end - start);
        return span.TrimEnd("\r\n");
    }

    public ChartFormatException Fault(int line, string reason) => new(File, line, reason);

    /// <summary>A piece of the file for a message: at most 60 characters.</summary>
    public static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "…";

    /// <summary>
    /// A name from the file to show on screen: control characters and line breaks become spaces, runs of
    /// spaces one, the ends trimmed, at most 60 characters.
    /// </summary>
    public static string Shown(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 64));
        foreach (char c in s)
        {
            bool space = char.IsControl(c) || char.IsWhiteSpace(c);
            if (space && (b.Length == 0 || b[^1] == ' '))
                continue;
            b.Append(space ? ' ' : c);
            if (b.Length > 61)
                break;
        }
        return Clip(b.ToString().TrimEnd());
    }
}
