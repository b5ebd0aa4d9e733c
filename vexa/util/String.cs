using System.Globalization;
using System.Text;

namespace Vexa;

/// <summary>Text helpers: composite formatting, colour tags, hexadecimal codes, currency abbreviation.</summary>
public static class String
{
    /// <summary>Composite formatting: {0}, {1} … replaced by the values' texts.</summary>
    public static string format(string input, params object?[] result) => string.Format(CultureInfo.InvariantCulture, input, result);

    /// <summary>Wraps a text in a colour tag with the given hexadecimal code.</summary>
    public static string color(string value, string color) => string.Format(CultureInfo.InvariantCulture, "<color=#{1}>{0}</color>", value, color);

    /// <summary>Wraps a text in a colour tag; each channel × 255 rounded to the nearest int, in the order r, g, b, a.</summary>
    public static string color(string stringInput, Color color) =>
        String.color(stringInput, toHex(Channel(color.r), "") + toHex(Channel(color.g), "") + toHex(Channel(color.b), "") + toHex(Channel(color.a), ""));

    /// <summary>Wraps a text in a colour tag made of the four bytes r, g, b, a.</summary>
    public static string color(string value, Color32 color) =>
        String.color(value, toHex(color.r, "") + toHex(color.g, "") + toHex(color.b, "") + toHex(color.a, ""));

    private static int Channel(float v) => (int)MathF.Round(v * 255f, MidpointRounding.ToEven);

    /// <summary>Lowercase hexadecimal digits, most significant first, at least two, followed by <paramref name="result"/>.</summary>
    public static string toHex(int value, string result)
    {
        if (value < 16)
            return getHexString(value, doubleZero: true) + result;
        var sb = new StringBuilder();
        while (value > 0)
        {
            sb.Insert(0, getHexString(value % 16, doubleZero: false));
            value /= 16;
        }
        return sb.Append(result).ToString();
    }

    private static string getHexString(int value, bool doubleZero)
    {
        var digit = "0123456789abcdef"[value & 15].ToString();
        return doubleZero ? "0" + digit : digit;
    }

    public static string endline(string value) => value + "\n";
    public static string insertBefore(string value, string insertor) => insertor + value;
    public static string insertAfter(string value, string insertor) => value + insertor;
    public static string insert(string value, string before, string after) => before + value + after;
}
