namespace Vexa;

/// <summary>One step of a money-style abbreviation: values below <see cref="maxValue"/> get <see cref="output"/> as their suffix.</summary>
public struct CurrencyFormatter : IEquatable<CurrencyFormatter>
{
    private static CurrencyFormatter[]? _standard;

    /// <summary>The exclusive upper bound of the values this entry abbreviates.</summary>
    public double maxValue;

    /// <summary>The suffix.</summary>
    public string output;

    public CurrencyFormatter(double maxValue, string output)
    {
        this.maxValue = maxValue;
        this.output = output;
    }

    /// <summary>Blank, thousands, millions and billions; built on first use and kept for the run.</summary>
    public static CurrencyFormatter[] Standard => _standard ??=
    [
        new(1000, " "),
        new(1000000, "K"),
        new(1000000000, "M"),
        new(1000000000000, "B"),
    ];

    public static bool operator ==(CurrencyFormatter x, CurrencyFormatter y) => x.Equals(y);
    public static bool operator !=(CurrencyFormatter x, CurrencyFormatter y) => !x.Equals(y);
    public readonly bool Equals(CurrencyFormatter other) => maxValue.Equals(other.maxValue) && output == other.output;
    public override readonly bool Equals(object? obj) => obj is CurrencyFormatter c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(maxValue, output);
    public override readonly string ToString() => $"{maxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} {output}";
}
