namespace Vexa;

/// <summary>Integer helpers; rounding is halves to even.</summary>
public static class Int
{
    /// <summary>Logarithm of <paramref name="value"/> to <paramref name="base"/>, rounded to the nearest int.</summary>
    public static int log(int value, int @base) => (int)Math.Round(Math.Log(value) / Math.Log(@base), MidpointRounding.ToEven);

    /// <summary>Logarithm to base 2, rounded to the nearest int.</summary>
    public static int log2(int value) => log(value, 2);

    /// <summary>Absolute value; the most negative int comes back unchanged rather than overflowing.</summary>
    public static int abs(int value) => value >= 0 ? value : unchecked(-value);

    /// <summary>Nearest int, halves to even.</summary>
    public static int round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Largest int not above the value.</summary>
    public static int floor(float value) => (int)MathF.Floor(value);

    /// <summary>The byte's value, 0 to 255.</summary>
    public static int toInt(byte value) => value;

    /// <summary>The multiple of <paramref name="target"/> next to the value towards zero; a target of 0 leaves the value as it is.</summary>
    public static int floor(int value, int target) => target == 0 ? value : value - value % target;

    /// <summary>The value held between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static int clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
