using System.Text;

namespace Tunara.Platform;

/// <summary>
/// Escapes the control characters of a text that came from a file or a command line, so a message quoting
/// it cannot move the terminal's cursor, recolour it or hide a line: each shows as \xNN (\uNNNN above 0xFF).
/// </summary>
public static class ControlText
{
    /// <summary>The text with its control characters escaped; line breaks and tabs stay when <paramref name="keepLayout"/> is set.</summary>
    public static string Escape(string text, bool keepLayout = false)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (IsEscaped(text[i], keepLayout))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsEscaped(c, keepLayout))
                sb.Append(c);
            else if (c <= 0xFF)
                sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool IsEscaped(char c, bool keepLayout) =>
        char.IsControl(c) ? !(keepLayout && c is '\n' or '\t') : c is '\u2028' or '\u2029' or '\u202E' or '\u2066' or '\u2067' or '\u2068' or '\u2069';
}
