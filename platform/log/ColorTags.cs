using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tunara.Platform;

/// <summary>The markup &lt;color=#rrggbbaa&gt;…&lt;/color&gt; that log lines and labels may carry.</summary>
public static partial class ColorTags
{
    [GeneratedRegex(@"<color=#?([0-9a-fA-F]{6}(?:[0-9a-fA-F]{2})?)>(.*?)</color>", RegexOptions.Singleline)]
    private static partial Regex TagPattern();

    /// <summary>The text with every colour tag removed and its content kept.</summary>
    public static string Strip(string text) =>
        text.Contains("<color", StringComparison.Ordinal) ? TagPattern().Replace(text, "$2") : text;

    /// <summary>The text with colour tags turned into 24-bit ANSI colour escapes for a terminal.</summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains("<color", StringComparison.Ordinal))
            return text;
        return TagPattern().Replace(text, m =>
        {
            var hex = m.Groups[1].Value;
            int r = int.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int g = int.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int b = int.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new StringBuilder().Append("\u001b[38;2;").Append(r).Append(';').Append(g).Append(';').Append(b)
                .Append('m').Append(m.Groups[2].Value).Append("\u001b[0m").ToString();
        });
    }
}
