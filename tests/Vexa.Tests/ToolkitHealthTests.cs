/*
 * Checks health bars and their manager. A Health turns a count into a fill fraction on its
 * sprite's material and decides whether the bar is visible, while HealthManager copies a template
 * bar, places the copy under an owner and lists it in Bars. NewBar makes a loose bar, and Manager
 * makes a manager with its own template. Disabling a bar reaches for the static
 * HealthManager.instance, so a manager has to exist by then.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class ToolkitHealthTests
{
    private static Sprite Bar() => new(new Texture("bar.png", 100, 10), new RectF(0, 0, 100, 10), new Vector2(0.5f, 0.5f), assetPath: "bar");

    private static Health NewBar(string name = "bar")
    {
        var obj = new SceneObject(name);
        // The renderer goes on first, so that it is already there when Health is added; tests read
        // spriteRenderer straight afterwards.
        obj.AddComponent<SpriteRenderer>().sprite = Bar();
        return obj.AddComponent<Health>();
    }

    private static HealthManager Manager(Vector3 scale = default)
    {
        var source = NewBar("template");
        // A zero scale stands for no argument. The scale chosen here is the world size that
        // created bars have to match.
        source.Transform.LocalScale = scale == default ? new Vector3(1, 0.2f, 1) : scale;
        var m = new SceneObject("health manager").AddComponent<HealthManager>();
        m.Source = source;
        return m;
    }

    /// <summary>
    /// The fraction is value / start in floating point and is not clamped: 4 / 10 = 0.4, -2 / 10 =
    /// -0.2, and a start of 0 gives infinity for 5 and NaN for 0. The bar shows only while 0 &lt;
    /// value &lt; start, so it is hidden when full, empty, overfilled or started at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1f, false)]
    [InlineData(10, 4, 0.4f, true)]
    [InlineData(10, 1, 0.1f, true)]
    [InlineData(10, 0, 0f, false)]
    [InlineData(10, -2, -0.2f, false)]
    [InlineData(10, 12, 1.2f, false)]
    [InlineData(0, 5, float.PositiveInfinity, false)]
    [InlineData(0, 0, float.NaN, false)]
    public void A_value_sets_the_fraction_on_the_bars_own_material_and_shows_it_only_between_one_and_full(int start, int value, float fraction, bool shown)
    {
        using var w = new VexaWorld();
        Manager();
        var bar = NewBar();
        var other = NewBar("other");
        // Both bars begin with one shared material, so a fraction written to that material instead
        // of to the bar's own instance would show up on the other bar.
        other.spriteRenderer!.sharedMaterial = bar.spriteRenderer!.sharedMaterial = new Material("shared bar");
        bar.LoadHealth(start);
        bar.health = value;

        Assert.Equal(fraction, bar.spriteRenderer.material.GetFloat(Material.HorizontalFill));
        Assert.Equal(shown, bar.spriteRenderer.enabled);
        Assert.Equal(value, bar.health);
        // The default sprite look crops by the same float, so the window shows the value.
        if (shown)
            Assert.Equal(fraction, bar.spriteRenderer.FilledFraction);
        Assert.False(other.spriteRenderer.material.HasFloat(Material.HorizontalFill));
    }

    [Fact]
    public void Every_change_is_told_and_a_custom_property_receives_the_fraction()
    {
        using var w = new VexaWorld();
        Manager();
        var bar = NewBar();
        bar.property = "_Level";
        var told = new List<int>();
        bar.onValueChanged = told.Add;
        bar.LoadHealth(10);
        bar.health = 10;
        bar.health = 4;
        bar.health = 0;
        // LoadHealth itself reports the first 10. Setting 10 again is reported too, since equal
        // values are not filtered out.
        Assert.Equal([10, 10, 4, 0], told);
        bar.health = 5;
        // Reaching 0 is not final: 5 of the loaded 10 writes 0.5 again.
        Assert.Equal(0.5f, bar.spriteRenderer!.material.GetFloat("_Level"));
    }

    [Fact]
    public void A_new_bar_sits_under_its_owner_at_the_templates_size_whatever_the_owners_scale()
    {
        using var w = new VexaWorld();
        var m = Manager();
        m.position = new Vector3(0, 1, 0);
        var owner = new SceneObject("owner");
        owner.Transform.LocalScale = new Vector3(2, 2, 2);

        var bar = m.CreateHealth(10, new Vector3(0.5f, 0, 0), owner.Transform);
        Assert.Same(owner.Transform, bar.Transform.Parent);
        // Manager position plus offset, taken in the owner's local space: (0, 1, 0) + (0.5, 0, 0).
        // The owner's scale is divided out of the size only: 0.2 / 2 = 0.1 locally, and 0.1 × 2 =
        // 0.2 in the world.
        Assert.Equal(new Vector3(0.5f, 1, 0), bar.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.1f, 0.5f), bar.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0.2f, 1), bar.Transform.LossyScale);
        Assert.Equal(10, bar.health);
        Assert.False(bar.spriteRenderer!.enabled);
        // The template is a Health as well but is not listed.
        Assert.Equal([bar], m.Bars);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var second = m.CreateHealth(3, Vector3.Zero, turned, owner.Transform);
        Assert.True(Quaternion.Dot(turned, second.Transform.Rotation) > 0.9999f);
        Assert.Equal(2, m.Bars.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Locked_bars_hold_the_constraint_each_frame_and_free_bars_turn_with_their_owners(bool locked)
    {
        using var w = new VexaWorld();
        var m = Manager();
        m.lockRotation = locked;
        m.rotationConstraint = new Vector3(0, 0, 30);
        var owner = new SceneObject("owner");
        var bar = m.CreateHealth(10, Vector3.Zero, owner.Transform);
        // This frame lets the manager start and take over the 30 degrees before the owner turns.
        w.Step();
        owner.Transform.LocalEuler = new Vector3(0, 0, 90);
        w.Step();

        var expected = locked ? EulerMath.FromEuler(0, 0, 30) : EulerMath.FromEuler(0, 0, 90);
        // The dot product is the cosine of half the angle between two rotations, and a quaternion
        // and its negative are the same rotation, hence Abs. The limit 0.9999 allows about 1.6
        // degrees, far less than the 60 that separate the two cases.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bar.Transform.Rotation)) > 0.9999f, $"rotation {bar.Transform.Euler}");

        // The constraint was read at the first start; later changes do nothing.
        m.rotationConstraint = new Vector3(0, 0, 60);
        w.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bar.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_disabled_bar_leaves_the_manager_for_good_and_without_a_manager_disabling_fails()
    {
        using var w = new VexaWorld();
        var m = Manager();
        m.lockRotation = true;
        var owner = new SceneObject("owner");
        var bar = m.CreateHealth(10, Vector3.Zero, owner.Transform);
        var kept = m.CreateHealth(10, Vector3.Zero, owner.Transform);
        // Disabling removes the bar and enabling does not add it again, so only kept remains
        // listed.
        bar.Object.SetActive(false);
        bar.Object.SetActive(true);
        Assert.Equal([kept], m.Bars);
        SceneObject.Destroy(kept.Object);
        Assert.Empty(m.Bars);
        w.Step();
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);

        HealthManager.instance = null;
        // The exception ends up in the log and not at the caller, so the assignment returns
        // normally.
        NewBar("orphan").Enabled = false;
        Assert.Contains(w.Log.Of(LogLevel.Error), e => e.Contains(nameof(NullReferenceException)));
    }
}
