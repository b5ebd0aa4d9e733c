/*
 * Plays the game's own animation graphs through a real engine world and checks what they do to
 * widgets, sprites and transforms. Each test copies a graph and its sprites into the world's
 * resource folder with Shipped, attaches it with Animate, then alternates parameter changes with
 * Step or Run and reads the state name and the animated values. Nothing moves between steps, so a
 * parameter takes effect only when the world is next stepped. The expected numbers depend on the
 * content of the shipped graphs, so retiming or renaming a state there means changing them here.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tunara.Testing;

namespace Tunara.Platform.Tests;

/// <summary>The game's own graphs from the repository's resource folder, played on the widgets and renderers they are made for.</summary>
public partial class ShippedGraphTests
{
    /// <summary>
    /// Counts loop time in the dance test. World steps are 1/64 s as well (see the 0.0625 in the
    /// fade test), and the two must agree for that loop to span the time it computes. The value is
    /// exact in binary, so adding it up gathers no rounding error.
    /// </summary>
    private const float Frame = 1f / 64;

    /// <summary>
    /// Finds sprite names by searching the raw JSON text, so a reference is picked up at whatever
    /// depth it is nested. Group 1 is the resource path without an extension, and JSON escapes in
    /// it are not decoded.
    /// </summary>
    [GeneratedRegex("\"asset\":\\s*\"([^\"]+)\"")]
    private static partial Regex AssetPattern();

    /// <summary>Copies a shipped graph and every sprite it names into the world's resource folder and loads it.</summary>
    private static AnimationGraph Shipped(TestWorld w, string name)
    {
        var shipped = Repo.Resources;
        var relative = Path.Combine("animations", name + ".json");
        var json = File.ReadAllText(Path.Combine(shipped, relative));
        w.WriteResource(relative, json);
        foreach (Match m in AssetPattern().Matches(json))
        {
            // A sprite needs both its picture and its description. File.Copy throws if the
            // repository lacks either one, so a graph that names an absent sprite fails here
            // rather than in a later assertion.
            foreach (var ext in new[] { ".png", ".sprite.json" })
            {
                var file = m.Groups[1].Value + ext;
                var to = Path.Combine(w.ResourceFolder, file);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // A graph may name the same sprite in several keyframes, and without overwrite the
                // second copy would throw.
                File.Copy(Path.Combine(shipped, file), to, overwrite: true);
            }
        }
        // Resource paths carry no extension, unlike the file path written above.
        return Resources.Load<AnimationGraph>("animations/" + name) ?? throw new InvalidOperationException($"{name} did not load");
    }


    /// <summary>
    /// Parameters may be set on the returned animator straight away, before the first step, but its
    /// state is read only after a step.
    /// </summary>
    private static Animator Animate(SceneObject obj, AnimationGraph graph)
    {
        var animator = obj.AddComponent<Animator>();
        animator.graph = graph;
        return animator;
    }

    /// <summary>
    /// Warnings fail a test just as errors do. It is called as the last step so that it covers what
    /// the whole run logged.
    /// </summary>
    private static void NoErrors(TestWorld w)
    {
        Assert.Empty(w.Log.Of(LogLevel.Error));
        Assert.Empty(w.Log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Compares each channel to three decimals, which leaves room for float rounding in animated
    /// colours.
    /// </summary>
    private static void AssertColor(Color want, Color got)
    {
        Assert.Equal(want.r, got.r, 3);
        Assert.Equal(want.g, got.g, 3);
        Assert.Equal(want.b, got.b, 3);
        Assert.Equal(want.a, got.a, 3);
    }

    [Fact]
    public void The_lane_pops_brighter_on_a_pass_and_shakes_red_on_a_miss_then_rests_where_the_layout_put_it()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var button = ui.Button("ArrowLeft", new(90, 120), new(100, 100));
        var layout = button.GetComponent<RectLayout>()!;
        var image = button.GetComponent<Image>()!;
        var lane = Animate(button.Object, Shipped(w, "lane"));
        w.Step();
        Assert.Equal("Idle", lane.CurrentState);

        lane.SetBool("Pass", true);
        w.Step();
        Assert.Equal("Pass", lane.CurrentState);
        // One step into the pop the button is already more than 15% larger, and its red channel is
        // above 1, so colours must not be clamped to the 0 to 1 range.
        Assert.True(button.Transform.LocalScale.X > 1.15f);
        Assert.True(image.color.r > 1.3f && image.color.a == 1f);
        // Lays out by hand, so the rect is read with the scale the animator has just written and
        // without moving the clip on. The 100 unit button at scale 1.15 gives the 115 pixels
        // below.
        ui.Canvas.LayoutNow();
        Assert.True(layout.ScreenRect.width > 115f);
        w.Run(0.3f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        AssertColor(Color.White, image.color);
        lane.SetBool("Pass", false);
        w.Run(0.2f);
        Assert.Equal("Idle", lane.CurrentState);

        lane.SetBool("Miss", true);
        w.Step(3);
        Assert.Equal("Miss", lane.CurrentState);
        // Three steps into the shake the button is over 5 units left of its resting 90.
        Assert.True(layout.anchoredPosition.X < 85f);
        Assert.True(image.color.g < 0.5f && image.color.r == 1f);
        w.Run(0.5f);
        Assert.Equal(90f, layout.anchoredPosition.X, 4);
        lane.SetBool("Miss", false);
        w.Run(0.2f);
        Assert.Equal("Idle", lane.CurrentState);
        AssertColor(Color.White, image.color);
        // The comparison is exact, so any offset left behind by the shake would show.
        Assert.Equal(new Vector2(90, 120), layout.anchoredPosition);
        NoErrors(w);
    }

    [Fact]
    public void A_miss_while_a_pass_is_held_shakes_once_and_does_not_pop_again_after()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var button = ui.Button("ArrowUp", new(210, 120), new(100, 100));
        var lane = Animate(button.Object, Shipped(w, "lane"));
        lane.SetBool("Pass", true);
        w.Run(0.3f);

        // Pass stays true throughout, so Miss must win over it for all 8 steps, which is 0.125 s.
        lane.SetBool("Miss", true);
        for (int i = 0; i < 8; i++)
        {
            w.Step();
            Assert.Equal("Miss", lane.CurrentState);
        }
        lane.SetBool("Miss", false);
        w.Run(0.2f);
        // With Pass still held, the way out of Miss leads to the settled Passed state and not back
        // through Pass, which would pop the button a second time.
        Assert.Equal("Passed", lane.CurrentState);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        lane.SetBool("Pass", false);
        w.Step();
        Assert.Equal("Idle", lane.CurrentState);
    }

    [Theory]
    [InlineData(1, "Good")]
    [InlineData(2, "Near")]
    [InlineData(3, "Miss")]
    public void A_judgement_code_pops_its_word_in_holds_it_and_zero_hides_it(int code, string state)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var rl = ui.Widget("ResultLeft", null, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(90, 250), new(220, 60));
        var image = rl.Object.AddComponent<Image>();
        var result = Animate(rl.Object, Shipped(w, "result"));
        w.Step();
        // With no code set, the widget is fully transparent and has no sprite.
        Assert.Equal(0f, image.color.a);
        Assert.Null(image.sprite);

        result.SetInteger("Check", code);
        w.Step();
        Assert.Equal(state, result.CurrentState);
        Assert.Equal($"sprites/judge_{code}", image.sprite?.AssetPath);
        // The first step shows the start of the pop, at 0.6 scale and under half alpha; 0.25 s
        // later both have reached exactly 1.
        Assert.Equal(0.6f, rl.Transform.LocalScale.X, 4);
        Assert.True(image.color.a < 0.5f);
        w.Run(0.25f);
        Assert.Equal(Vector3.One, rl.Transform.LocalScale);
        Assert.Equal(1f, image.color.a);
        w.Run(0.5f);
        Assert.Equal($"sprites/judge_{code}", image.sprite?.AssetPath);

        result.SetInteger("Check", 0);
        // Four steps are 0.0625 s, partway through the fade-out: the word must stay while the
        // alpha falls, and is taken away only at rest.
        w.Step(4);
        Assert.Equal($"sprites/judge_{code}", image.sprite?.AssetPath);
        Assert.InRange(image.color.a, 0.1f, 0.9f);
        w.Run(0.2f);
        Assert.Equal("Rest", result.CurrentState);
        Assert.Equal(0f, image.color.a);
        Assert.Null(image.sprite);

        // A new code pops in at once, even straight from another.
        int other = code % 3 + 1;
        result.SetInteger("Check", other);
        w.Step();
        result.SetInteger("Check", code);
        w.Step();
        Assert.Equal($"sprites/judge_{code}", image.sprite?.AssetPath);
        Assert.Equal(0.6f, rl.Transform.LocalScale.X, 4);
        NoErrors(w);
    }

    [Theory]
    [InlineData("hero_a", 1.0f, 7f)]
    [InlineData("hero_b", 1.2f, 6f)]
    public void A_character_idles_until_Stop_goes_false_then_dances_with_a_bounce_and_lands_back(string hero, float idleLength, float fps)
    {
        using var w = new TestWorld();
        var obj = new SceneObject(hero);
        // Later checks are measured from this spot: Y must rise 0.2 to 0.5 above -4 and come back,
        // while X stays at -6.
        obj.Transform.Position = new Vector3(-6, -4, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = Animate(obj, Shipped(w, hero));
        w.Step();
        // The test has not set Stop yet, so true is the default that comes with the graph.
        Assert.True(animator.GetBool("Stop"));
        Assert.Equal($"sprites/{hero}_idle_0", renderer.sprite?.AssetPath);
        // The extra 0.05 s steps clear of the sprite change at half the clip. For hero_a this
        // reads at about 0.55 s, and the next run reaches about 1.05 s, just past the 1.0 s loop.
        w.Run(idleLength / 2 + 0.05f);
        Assert.Equal($"sprites/{hero}_idle_1", renderer.sprite?.AssetPath);
        w.Run(idleLength / 2);
        Assert.Equal($"sprites/{hero}_idle_0", renderer.sprite?.AssetPath);
        Assert.Equal(-4f, obj.Transform.Position.Y);

        animator.SetBool("Stop", false);
        w.Step();
        Assert.Equal("Dance", animator.CurrentState);
        float highest = -4f;
        var seen = new List<string>();
        // Spans eight sprites, or two rounds of the four-sprite dance: 8 / 7 ≈ 1.14 s (73 steps)
        // for hero_a and 8 / 6 ≈ 1.33 s (85 steps) for hero_b.
        for (float t = Frame; t < 2f / fps * 4; t += Frame)
        {
            w.Step();
            highest = Math.Max(highest, obj.Transform.Position.Y);
            var name = renderer.sprite!.AssetPath!;
            // Keeps a name only when it differs from the last one, so the list holds the order of
            // sprites and not one entry per frame.
            if (seen.Count == 0 || seen[^1] != name)
                seen.Add(name);
        }
        // Expects 0, 1, 2, 3, 0, 1, 2, 3 cut to the number seen. Seven are enough, as the last
        // change may fall just beyond the loop, and a ninth would fail.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"sprites/{hero}_dance_{i % 4}").Take(seen.Count), seen);
        Assert.True(seen.Count >= 7);
        Assert.InRange(highest, -3.8f, -3.5f);
        Assert.Equal(-6f, obj.Transform.Position.X);

        animator.SetBool("Stop", true);
        w.Run(0.3f);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(-4f, obj.Transform.Position.Y, 5);
        NoErrors(w);
    }

    [Fact]
    public void The_pulse_breathes_a_title_up_to_five_percent_and_back_and_its_text_grows_with_it()
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var rl = ui.Widget("Title", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(0, -700));
        rl.Object.AddComponent<TextLabel>().fontSize = 40;
        Animate(rl.Object, Shipped(w, "pulse"));
        w.Step();
        Assert.Equal(Vector3.One, rl.Transform.LocalScale);

        // A breath takes 1.6 s: the peak is at 0.8 s, rest at 1.6 s, and 0.4 s into the next one
        // the scale is about halfway, near 1.025.
        w.Run(0.8f);
        Assert.Equal(1.05f, rl.Transform.LocalScale.X, 3);
        Assert.Equal(1f, rl.Transform.LocalScale.Z);
        var text = CanvasDrawList.Build(w.Engine).ToArray().Single();
        // The drawn font size follows the scale: 40 × 1.05 = 42.
        Assert.Equal(42f, text.FontSize, 1);
        w.Run(0.8f);
        Assert.Equal(1f, rl.Transform.LocalScale.X, 3);
        w.Run(0.4f);
        Assert.InRange(rl.Transform.LocalScale.X, 1.02f, 1.03f);
        NoErrors(w);
    }

    [Theory]
    [InlineData(typeof(Image))]
    [InlineData(typeof(TextLabel))]
    public void Fade_in_raises_the_alpha_over_a_quarter_second_each_time_the_panel_opens(Type graphic)
    {
        using var w = new TestWorld();
        var ui = new UiFixture(w);
        var rl = ui.Widget("Panel", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var g = (Graphic)rl.Object.AddComponent(graphic);
        Animate(rl.Object, Shipped(w, "fade_in"));
        w.Step();
        Assert.Equal(0f, g.color.a);
        w.Run(0.125f);
        Assert.Equal(0.5f, g.color.a, 4);
        w.Run(0.25f);
        Assert.Equal(1f, g.color.a);

        rl.Object.SetActive(false);
        w.Step();
        rl.Object.SetActive(true);
        w.Step();
        // Reopening restarts the clip, which has moved one frame: (1/64) / 0.25 = 0.0625. Had it
        // kept its old time, the alpha would still be 1.
        Assert.Equal(0.0625f, g.color.a, 4);
        w.Run(0.25f);
        Assert.Equal(1f, g.color.a);
        NoErrors(w);
    }
}
