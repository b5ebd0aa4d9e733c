using System.Globalization;

namespace Vexa;

/// <summary>Floating-point helpers; rounding is halves to even.</summary>
public static class Float
{
    /// <summary>Absolute value.</summary>
    public static float abs(float value) => value <= 0 ? -value : value;

    /// <summary>Linear interpolation in double with <paramref name="t"/> clamped to [0, 1]; the behaviour is not used.</summary>
    public static double Lerp(Behaviour? behaviour, double a, double b, float t)
    {
        t = clamp(t, 0f, 1f);
        float rest = 1f - t;
        return rest * a + t * b;
    }

    /// <summary>The absolute difference of two values.</summary>
    public static float distance(float from, float to) => MathF.Sqrt(MathF.Pow(to - from, 2));

    /// <summary>The value raised to an int power.</summary>
    public static float pow(float value, int p) => MathF.Pow(value, p);

    /// <summary>Square root; negative values give not-a-number.</summary>
    public static float sqrt(float value) => MathF.Sqrt(value);

    /// <summary>Smallest whole number not below the value.</summary>
    public static float ceil(float value) => MathF.Ceiling(value);

    /// <summary>The value raised to <paramref name="pow"/>, rounded to the nearest int.</summary>
    public static int pow(float value, float pow) => (int)MathF.Round(MathF.Pow(value, pow), MidpointRounding.ToEven);

    /// <summary>Logarithm of the value to an int base.</summary>
    public static float log(float value, int @base) => MathF.Log(value) / MathF.Log(@base);

    /// <summary>Logarithm to base 2, rounded to the nearest whole number.</summary>
    public static float log2(float value) => MathF.Round(MathF.Log2(value), MidpointRounding.ToEven);

    /// <summary>The value held between <paramref name="min"/> and <paramref name="max"/>; not-a-number passes through.</summary>
    public static float clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>The multiple of <paramref name="target"/> next to the value towards zero.</summary>
    public static float floor(float value, float target) => value / target * target - value % target;

    /// <summary>The value held within the float range, then converted.</summary>
    public static float toFloat(double value) => (float)Math.Clamp(value, -float.MaxValue, float.MaxValue);

    /// <summary>The value moved up to the next multiple of <paramref name="round"/> unless it is one; 0 leaves it as it is.</summary>
    public static float roundTo(float value, float round)
    {
        if (round == 0)
            return value;
        float r = value % round;
        float down = value / round * round - r;
        return r != 0 ? down + round : down;
    }

    /// <summary>The value moved up to the next multiple of <paramref name="round"/> unless it is one; 0 leaves it as it is.</summary>
    public static int roundTo(int value, int round)
    {
        if (round == 0)
            return value;
        int r = value % round;
        return r != 0 ? value - r + round : value;
    }

    /// <summary>
    /// The decimal digits of the whole part of the value's magnitude, most significant first, produced
    /// lazily. Fractions are dropped and the sign is ignored; infinity and not-a-number have no digits to give.
    /// </summary>
    public static IEnumerable<double> GetDigits(double source)
    {
        if (!double.IsFinite(source))
            throw new ArgumentOutOfRangeException(nameof(source), source, "only finite values have digits");
        return Digits(Math.Floor(Math.Abs(source)));
    }

    private static IEnumerable<double> Digits(double source)
    {
        // "F0" rather than the default text, which turns to exponent notation for large values.
        double t = Math.Pow(10, source.ToString("F0", CultureInfo.InvariantCulture).Length);
        double d = 0;
        do
        {
            source -= t * d;
            d = Math.Floor(source / (t / 10));
            t /= 10;
            yield return d;
        }
        while (t > 1);
    }
}
