/*
 * Fixes the rounding, clamping and overflow rules of the Int and Float helpers, which differ
 * between overloads of one name. Each theory lists the edge rows for one helper: halves,
 * negatives, a zero step and exact multiples. The last tests cover GetDigits, which yields its
 * digits lazily. No engine is needed, so the class runs outside the UtilWorld collection.
 */
namespace Vexa.Tests;

public class UtilNumberTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Int_round_goes_to_the_even_neighbour_at_halves(float value, int expected) => Assert.Equal(expected, Int.round(value));

    /// <summary>
    /// The sign of the target does not matter, and a target of 0 returns the value unchanged
    /// instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 5)]
    [InlineData(-7, 5, -5)]
    [InlineData(10, 5, 10)]
    [InlineData(7, -5, 5)]
    [InlineData(7, 0, 7)]
    public void Int_floor_to_a_multiple_goes_towards_zero(int value, int target, int expected) => Assert.Equal(expected, Int.floor(value, target));

    [Theory]
    [InlineData(7f, 5f, 10f)]
    [InlineData(10f, 5f, 10f)]
    [InlineData(-7f, 5f, 0f)]
    [InlineData(7f, 0f, 7f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    public void RoundTo_moves_up_to_the_next_multiple_in_float_and_int(float value, float round, float expected)
    {
        Assert.Equal(expected, Float.roundTo(value, round));
        // The int overload is compared only for whole inputs, because the casts would turn the
        // 0.25 and 0.5 row into zeros. An exact multiple stays put (10 with step 5), as does any
        // value with step 0 in these rows.
        if (value == MathF.Floor(value) && round == MathF.Floor(round))
            Assert.Equal((int)expected, Float.roundTo((int)value, (int)round));
    }

    [Theory]
    [InlineData(7f, 5f, 5f)]
    [InlineData(-7f, 5f, -5f)]
    [InlineData(7.5f, 2.5f, 7.5f)]
    public void Float_floor_to_a_multiple_goes_towards_zero(float value, float target, float expected) => Assert.Equal(expected, Float.floor(value, target));

    [Fact]
    public void Logarithms_round_to_whole_numbers_where_the_rule_says_so()
    {
        Assert.Equal(3, Int.log2(8));
        Assert.Equal(3, Int.log(1000, 10));
        Assert.Equal(3f, Float.log2(8));
        // log2 of 9 is about 3.17 and is rounded to 3, while Float.log keeps its fraction: 8 in
        // base 4 gives 1.5.
        Assert.Equal(3f, Float.log2(9));
        Assert.Equal(2f, Float.log(100, 10), 5);
        Assert.Equal(1.5f, Float.log(8, 4), 5);
    }

    [Fact]
    public void Abs_clamp_and_conversions_hold_their_edges()
    {
        // int.MinValue has no positive counterpart in int, so it must come back as it is rather
        // than throw.
        Assert.Equal(int.MinValue, Int.abs(int.MinValue));
        Assert.Equal(3, Int.abs(-3));
        Assert.Equal(0f, Float.abs(-0f));
        Assert.Equal(2, Int.clamp(9, 0, 2));
        Assert.Equal(0, Int.clamp(-9, 0, 2));
        Assert.True(float.IsNaN(Float.clamp(float.NaN, 0, 1)));
        // The expected number is float.MaxValue: a double out of range is held at the limit and
        // does not become infinity.
        Assert.Equal(3.4028234663852886e+38f, Float.toFloat(1e300));
        Assert.Equal(-float.MaxValue, Float.toFloat(-1e300));
        Assert.Equal(255, Int.toInt(255));
        // With one argument floor goes down to -1, unlike the two-argument form, which goes
        // towards zero.
        Assert.Equal(-1, Int.floor(-0.5f));
        Assert.Equal(2f, Float.ceil(1.01f));
        Assert.Equal(4f, Float.distance(3, -1));
        Assert.True(float.IsNaN(Float.sqrt(-1)));
    }

    [Theory]
    [InlineData(2f, 3, 8f)]
    [InlineData(2f, -1, 0.5f)]
    public void Float_pow_with_an_int_power_stays_float(float value, int p, float expected) => Assert.Equal(expected, Float.pow(value, p));

    /// <summary>
    /// The type of the power picks the overload and with it the result type. Here 2 to the 0.5 is
    /// 1.414 and comes back as the int 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1)]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(3f, 2f, 9)]
    public void Float_pow_with_a_float_power_rounds_to_an_int(float value, float p, int expected) => Assert.Equal(expected, Float.pow(value, p));

    [Theory]
    [InlineData(2f, 10.0)]
    [InlineData(-1f, 0.0)]
    [InlineData(0.25f, 2.5)]
    public void Lerp_clamps_t_and_ignores_the_behaviour(float t, double expected) => Assert.Equal(expected, Float.Lerp(null, 0, 10, t), 6);

    /// <summary>
    /// Sign and fraction are dropped, and 0 still yields one digit. 1e16 lies beyond int and beyond
    /// 2^53, yet must give a one and exactly sixteen zeros.
    /// </summary>
    public static TheoryData<double, double[]> Digits => new()
    {
        { 123, [1, 2, 3] },
        { 0, [0] },
        { 1000, [1, 0, 0, 0] },
        { 90061, [9, 0, 0, 6, 1] },
        { 1e16, [1, .. Enumerable.Repeat(0.0, 16)] },
        { -45.9, [4, 5] },
        { 7.99, [7] },
    };

    [Theory]
    [MemberData(nameof(Digits))]
    public void GetDigits_gives_the_whole_part_digits_most_significant_first(double source, double[] expected) =>
        Assert.Equal(expected, Float.GetDigits(source).ToArray());

    [Fact]
    public void GetDigits_is_lazy_cannot_be_reset_and_refuses_non_finite_values()
    {
        using var e = Float.GetDigits(42).GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(4, e.Current);
        Assert.Throws<NotSupportedException>(() => e.Reset());
        // Nothing enumerates the result here, so the argument check has to run at the call itself
        // and not at the first MoveNext.
        Assert.Throws<ArgumentOutOfRangeException>(() => Float.GetDigits(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Float.GetDigits(double.PositiveInfinity));
    }
}
