using System.Text.RegularExpressions;

namespace Vexa;

/// <summary>Turns a display name into a key name (letters and digits only, never starting with a digit).</summary>
internal static partial class KeyName
{
    // The letter class is matched case-sensitively on purpose: under case-insensitive matching the
    // Kelvin sign and the long s count as k and s, and they must not survive into a key name.
    [GeneratedRegex("""(?-i:[^a-zA-Z0-9 ])|(?<=['"])s""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Unwanted();

    [GeneratedRegex(@"^\d", RegexOptions.CultureInvariant)]
    private static partial Regex LeadingDigit();

    /// <summary>
    /// Drops everything but ASCII letters, digits and spaces, and the s of a possessive ("Boss's" gives
    /// "Boss"), then the spaces; a name that begins with a digit gets a leading "_".
    /// </summary>
    public static string From(string? input)
    {
        if (string.IsNullOrEmpty(input))
            return "";
        var key = Unwanted().Replace(input, "").Replace(" ", "");
        return LeadingDigit().IsMatch(input) ? "_" + key : key;
    }
}
