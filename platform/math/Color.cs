/*
 * Holds a colour as four floats and converts it to and from Color32, its byte form. FromHex parses
 * text into a Color32 and lets the implicit conversion divide each byte by 255. Channels are not
 * clamped here, so a product may exceed 1 until the conversion to Color32 cuts it back.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>A colour of four floats, each nominally in 0..1.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so as a Color32 this is (255, 235, 4, 255).
    /// </summary>
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>Componentwise linear blend, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Without the clamp a t of 1.5 from black to white would overshoot to 1.5.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the hash is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Checked before any slicing, so Part below stays within the string.
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // For "#ff8000" the parts are 255, 128 and 0 and the absent alpha becomes 255, giving
        // about (1, 0.502, 0, 1).
        return new Color32(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
