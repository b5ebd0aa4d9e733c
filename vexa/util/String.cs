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

    /// <summary>
    /// Money-style abbreviation: the value rounded (halves away from zero), as plain text below 1000,
    /// else as whole units of the smallest entry whose <see cref="CurrencyFormatter.maxValue"/> exceeds
    /// it, three digits of thousandths of a unit, and the entry's suffix (1500 gives "1.500K").
    /// </summary>
    public static string toCurrency(double value, CurrencyFormatter[] formats) =>
        Abbreviate(Math.Round(value, MidpointRounding.AwayFromZero), formats);

    /// <summary>As the double form, the value first passing through single precision (whole already, so nothing to round).</summary>
    public static string toCurrency(int value, CurrencyFormatter[] formats) =>
        Abbreviate((float)value, formats);

    private static string Abbreviate(double value, CurrencyFormatter[] formats)
    {
        ArgumentNullException.ThrowIfNull(formats);
        if (value < 1000 || !double.IsFinite(value))
            return Plain(value);

        // Beyond the last bound the largest entry goes on counting ("1000.000B") rather than dividing by nothing.
        int chosen = -1;
        int largest = -1;
        for (int i = 0; i < formats.Length; i++)
        {
            double max = formats[i].maxValue;
            if (max > value && (chosen < 0 || max < formats[chosen].maxValue))
                chosen = i;
            if (largest < 0 || max > formats[largest].maxValue)
                largest = i;
        }
        if (chosen < 0)
            chosen = largest;
        if (chosen < 0 || !(formats[chosen].maxValue > 0))
            return Plain(value);

        var entry = formats[chosen];
        double unit = entry.maxValue / 1000;
        double whole = Math.Floor(value / unit);
        double thousandths = Math.Clamp(Math.Floor((value - whole * unit) / (unit / 1000)), 0, 999);
        return Plain(whole) + "." + thousandths.ToString("000", CultureInfo.InvariantCulture) + entry.output;
    }

    // "0" keeps large values out of exponent notation; adding 0 turns a negative zero into zero.
    private static string Plain(double value) => (value + 0.0).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The value followed by a line break.</summary>
    public static string endline(string value) => value + "\n";

    /// <summary>The insertor followed by the value.</summary>
    public static string insertBefore(string value, string insertor) => insertor + value;

    /// <summary>The value followed by the insertor.</summary>
    public static string insertAfter(string value, string insertor) => value + insertor;

    /// <summary>The value between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static string insert(string value, string before, string after) => before + value + after;
}
