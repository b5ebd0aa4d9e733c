/*
 * Checks the text helpers: hex codes, colour tags, currency abbreviation and small inserts. The
 * currency tests rest on a table of CurrencyFormatter entries, each pairing an upper bound with a
 * suffix. A value takes the smallest bound above it and is divided by a thousandth of that bound.
 */
using Tunara.Platform;

namespace Vexa.Tests;

public class UtilStringTests
{
    /// <summary>
    /// Two digits is a minimum and not a width: 4096 keeps all four. The second argument is
    /// appended as it stands.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(15, "0f")]
    [InlineData(16, "10")]
    [InlineData(255, "ff")]
    [InlineData(4096, "1000")]
    [InlineData(0xabcdef, "abcdef")]
    public void ToHex_gives_lowercase_digits_at_least_two(int value, string expected)
    {
        Assert.Equal(expected, String.toHex(value, ""));
        Assert.Equal(expected + "!", String.toHex(value, "!"));
    }

    /// <summary>
    /// Channels are scaled by 255 and rounded, so 0.5 becomes 127.5 and then 80 in hex. All three
    /// overloads must agree, the last taking a ready code without the hash sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "ff8000ff")]
    [InlineData(0f, 0f, 1f, 1f, "0000ffff")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699cc")]
    public void Colour_tags_carry_eight_digit_codes_in_rgba_order(float r, float g, float b, float a, string code)
    {
        var expected = "<color=#" + code + ">hi</color>";
        Assert.Equal(expected, String.color("hi", new Color(r, g, b, a)));
        Assert.Equal(expected, String.color("hi", (Color32)new Color(r, g, b, a)));
        Assert.Equal(expected, String.color("hi", code));
    }

    /// <summary>
    /// The value is rounded to a whole number first, halves away from zero: 998.5 gives 999, and
    /// 999.5 becomes 1000 and so moves up to K. The three decimals are then cut, not rounded, so
    /// 1234567 shows 1.234M. Values above the last bound stay in B, and negative ones are not
    /// abbreviated.
    /// </summary>
    [Theory]
    [InlineData(999.4, "999")]
    [InlineData(998.5, "999")]
    [InlineData(999.5, "1.000K")]
    [InlineData(1500, "1.500K")]
    [InlineData(1050, "1.050K")]
    [InlineData(999999, "999.999K")]
    [InlineData(1000000, "1.000M")]
    [InlineData(1234567, "1.234M")]
    [InlineData(25500000000, "25.500B")]
    [InlineData(1000000000000, "1000.000B")]
    [InlineData(-2500, "-2500")]
    [InlineData(-0.4, "0")]
    public void ToCurrency_abbreviates_with_the_smallest_bound_above_the_value(double value, string expected) =>
        Assert.Equal(expected, String.toCurrency(value, CurrencyFormatter.Standard));

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000K")]
    [InlineData(1500, "1.500K")]
    [InlineData(16777217, "16.777M")]
    [InlineData(int.MaxValue, "2.147B")]
    public void ToCurrency_of_an_int_follows_the_same_table(int value, string expected) =>
        Assert.Equal(expected, String.toCurrency(value, CurrencyFormatter.Standard));

    [Fact]
    public void ToCurrency_takes_the_first_of_equal_bounds_in_any_table_and_refuses_a_missing_one()
    {
        // 1500 lies under both bounds of 1e6, and the earlier entry wins, giving 1500 / 1000 with
        // k. 2e9 exceeds every bound, so the largest is used: 2e9 / 1e6 is 2000.
        CurrencyFormatter[] unordered = [new(1e9, "m"), new(1e6, "k"), new(1e6, "thousand")];
        Assert.Equal("1.500k", String.toCurrency(1500.0, unordered));
        Assert.Equal("2000.000m", String.toCurrency(2e9, unordered));
        // An empty table means plain digits, while a null one is refused.
        Assert.Equal("4200", String.toCurrency(4200.0, []));
        Assert.Throws<ArgumentNullException>(() => String.toCurrency(4200.0, null!));
        Assert.Same(CurrencyFormatter.Standard, CurrencyFormatter.Standard);
        // K carries the bound 1000000 because a bound is where its suffix stops applying.
        Assert.Equal(new CurrencyFormatter(1000000, "K"), CurrencyFormatter.Standard[1]);
    }

    [Fact]
    public void Format_and_inserts_build_the_expected_texts()
    {
        Assert.Equal("a=1 b=x", String.format("a={0} b={1}", 1, "x"));
        Assert.Equal("only 2.5", String.format("only {0}", 2.5));
        Assert.Equal("line\n", String.endline("line"));
        Assert.Equal("[v", String.insertBefore("v", "["));
        Assert.Equal("v]", String.insertAfter("v", "]"));
        Assert.Equal("[v]", String.insert("v", "[", "]"));
    }
}
