/*
 * Holds a colour as four floats and derives others from it; Shade is built on Lerp, so both share
 * its clamping.
 */
using System.Globalization;

namespace Tunara.ContentGen.Art;

/// <summary>A straight-alpha colour with channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>From "#RRGGBB".</summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        // Parsing skips the leading character, then the shifts split the number: "#FF8A65" gives
        // 255, 138 and 101 over 255.
        int v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping lets gradients run past their ends and simply hold the end colour.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Mixes towards white (positive) or black (negative).</summary>
    public Rgba Shade(float amount) => amount >= 0 ? Lerp(this, new Rgba(1, 1, 1, A), amount) : Lerp(this, new Rgba(0, 0, 0, A), -amount);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
}
