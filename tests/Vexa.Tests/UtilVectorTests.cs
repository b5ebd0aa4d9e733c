/*
 * Checks the Vec2 and Vec3 component helpers and two Bool comparisons on circles and colours. The
 * selection theories run one vector through several helpers with a flag per component, and expect
 * unselected components back untouched. Nothing here needs an engine.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

public class UtilVectorTests
{
    /// <summary>
    /// NaN marks a component to keep, so set cannot be used to write NaN itself.
    /// </summary>
    [Fact]
    public void Set_keeps_the_components_given_as_not_a_number()
    {
        Assert.Equal(new Vector2(9, 2), Vec2.set(new Vector2(1, 2), 9, float.NaN));
        Assert.Equal(new Vector2(1, 8), Vec2.set(new Vector2(1, 2), float.NaN, 8));
        Assert.Equal(new Vector3(1, 8, 3), Vec3.set(new Vector3(1, 2, 3), float.NaN, 8, float.NaN));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Vec2_selections_change_only_the_chosen_components(bool x, bool y)
    {
        var v = new Vector2(-2.5f, 3.7f);
        Assert.Equal(new Vector2(x ? 2.5f : -2.5f, 3.7f), Vec2.abs(v, x, y));
        // neg makes a component negative rather than flipping its sign: x is already -2.5 and
        // stays so whether or not it is chosen.
        Assert.Equal(new Vector2(-2.5f, y ? -3.7f : 3.7f), Vec2.neg(v, x, y));
        // Halves go to the even neighbour, so -2.5 rounds to -2 while floor below gives -3.
        Assert.Equal(new Vector2(x ? -2f : -2.5f, y ? 4f : 3.7f), Vec2.round(v, x, y));
        Assert.Equal(new Vector2(x ? -3f : -2.5f, y ? 3f : 3.7f), Vec2.floor(v, x, y));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Vec3_selections_change_only_the_chosen_components(bool x, bool y, bool z)
    {
        var v = new Vector3(-1.5f, 2.5f, -0.2f);
        Assert.Equal(new Vector3(x ? 1.5f : -1.5f, 2.5f, z ? 0.2f : -0.2f), Vec3.abs(v, x, y, z));
        Assert.Equal(new Vector3(x ? -2f : -1.5f, y ? 2f : 2.5f, z ? -0f : -0.2f), Vec3.round(v, x, y, z));
        Assert.Equal(new Vector3(x ? -2f : -1.5f, y ? 2f : 2.5f, z ? -1f : -0.2f), Vec3.floor(v, x, y, z));
    }

    [Fact]
    public void Lerp_clamps_t_and_clamp_holds_each_component()
    {
        Assert.Equal(new Vector2(10, 20), Vec2.lerp(Vector2.Zero, new Vector2(10, 20), 3));
        Assert.Equal(new Vector2(5, 10), Vec2.lerp(Vector2.Zero, new Vector2(10, 20), 0.5f));
        Assert.Equal(Vector3.Zero, Vec3.lerp(Vector3.Zero, Vector3.One, -1));
        Assert.Equal(new Vector3(0, 5, 1), Vec3.clamp(new Vector3(-3, 5, 9), Vector3.Zero, new Vector3(1, 10, 1)));
        // A single component below zero is enough, and zero itself does not count as negative.
        Assert.True(Vec3.isNegative(new Vector3(1, 1, -0.01f)));
        Assert.False(Vec3.isNegative(new Vector3(0, 0, 0)));
    }

    /// <summary>
    /// The point (3, 4) lies at distance 5, so radius 5 excludes it and 5.01 includes it. With z at
    /// -9 the second row could not pass if depth were counted.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 4f, 9f, false)]
    [InlineData(5.01f, 3f, 4f, -9f, true)]
    [InlineData(1f, 0.5f, 0.5f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    public void InsideCircle_is_strict_and_ignores_z(float radius, float x, float y, float z, bool expected) =>
        Assert.Equal(expected, Bool.insideCircle(radius, Vector3.Zero, new Vector3(x, y, z)));

    /// <summary>
    /// Each channel is multiplied by the accuracy and cut to a whole number. At 10, 0.51 and 0.55
    /// both become 5; at 100 they are 51 and 55. The last pair would differ if the product were
    /// rounded, as 0.19 would give 2.
    /// </summary>
    [Theory]
    [InlineData(0.51f, 0.55f, 10, true)]
    [InlineData(0.51f, 0.55f, 100, false)]
    [InlineData(0.1f, 0.19f, 10, true)]
    public void ColorCompare_truncates_each_channel_at_the_given_accuracy(float first, float second, int acurate, bool expected) =>
        Assert.Equal(expected, Bool.ColorCompare(new Color(first, 0, 1, 1), new Color(second, 0, 1, 1), acurate));
}
