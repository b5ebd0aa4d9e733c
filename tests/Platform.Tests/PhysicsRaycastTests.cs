/*
 * Checks that rays and point queries from Physics2D agree with plain geometry. Each test builds
 * its own TestWorld, places box or circle colliders in it, and compares the answer with distances
 * worked out by hand. No world step runs between changing an object and querying, so moves,
 * disabling and destruction must take effect at once. Probe repeats a three-line search built on
 * Raycast, and two of the tests use it to pin the order in which its lines are tried.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class PhysicsRaycastTests
{
    /// <summary>
    /// The position is the centre of the box, so a box of width 1 at x = 5 spans 4.5 to 5.5, and a
    /// ray from the origin meets it after 4.5. Callers need a TestWorld first, since the new object
    /// joins the current engine.
    /// </summary>
    private static BoxCollider2D Box(string name, float x, float y, float w = 1, float h = 1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var b = o.AddComponent<BoxCollider2D>();
        b.size = new Vector2(w, h);
        return b;
    }

    /// <summary>One collider, one ray: shape, placement, ray and what must come back.</summary>
    [Theory]
    //        shape    x  y  size rot  sx sy  offY   oy   dx dy  dist  hit    dist     nx       ny
    [InlineData("box", 5, 0, 1, 0, 1, 1, 0, 0, 1, 0, 10, true, 4.5f, -1f, 0f)]
    [InlineData("box", 5, 0, 1, 0, 1, 1, 0, 0, 1, 0, 4, false, 0f, 0f, 0f)]          // segment ends short of the box
    [InlineData("box", 5, 0, 1, 0, 1, 1, 0, 0.6f, 1, 0, 10, false, 0f, 0f, 0f)]      // passes just above
    [InlineData("box", 5, 0, 1, 0, 1, 1, 0, 0.5f, 1, 0, 10, true, 4.5f, -1f, 0f)]    // grazes the top edge
    [InlineData("box", -5, 0, 1, 0, 1, 1, 0, 0, 1, 0, 10, false, 0f, 0f, 0f)]        // behind the origin
    [InlineData("box", 0.2f, 0, 1, 0, 1, 1, 0, 0, 1, 0, 10, true, 0f, -1f, 0f)]      // starts inside
    [InlineData("box", 5, 0, 1, 0, 4, 1, 0, 0, 1, 0, 10, true, 3f, -1f, 0f)]         // scaled wide
    [InlineData("box", 5, 0, 1, 45, 1, 1, 0, 0.2f, 1, 0, 10, true, 4.49289f, -0.70711f, 0.70711f)] // diamond face
    [InlineData("box", 5, 0, 1, 90, 2, 1, 0, 0.9f, 1, 0, 10, true, 4.5f, -1f, 0f)]   // scale along local x lies along world y
    [InlineData("box", 5, 0, 1, 0, 2, 1, 0, 0.9f, 1, 0, 10, false, 0f, 0f, 0f)]      // the same ray misses unrotated
    [InlineData("box", 5, 0, 1, 0, 1, 1, 2, 2, 1, 0, 10, true, 4.5f, -1f, 0f)]       // offset lifts the shape
    [InlineData("box", 5, 0, 1, 0, 1, 1, 2, 0, 1, 0, 10, false, 0f, 0f, 0f)]
    [InlineData("circle", 0, 5, 0.5f, 0, 1, 1, 0, 0, 0, 1, 10, true, 4.5f, 0f, -1f)]
    [InlineData("circle", 0, 5, 0.5f, 0, 2, 1, 0, 0, 0, 1, 10, true, 4f, 0f, -1f)]   // larger scale axis sets the radius
    [InlineData("circle", 0, 5, 0.5f, 0, 1, 1, 0, 0.6f, 0, 1, 10, false, 0f, 0f, 0f)] // origin x beyond the radius
    [InlineData("circle", 0, 5, 0.5f, 0, 1, 1, 0, 0, 0, 3, 10, true, 4.5f, 0f, -1f)] // direction need not be unit
    [InlineData("circle", 0, 0.1f, 0.5f, 0, 1, 1, 0, 0, 0, 1, 10, true, 0f, 0f, -1f)] // starts inside
    public void A_ray_meets_a_collider_where_geometry_says(string shape, float x, float y, float size, float rotation,
        float sx, float sy, float offsetY, float originY, float dx, float dy, float distance,
        bool hit, float expectedDistance, float nx, float ny)
    {
        // The expected numbers follow from the row. For the box turned by 45 degrees, the half
        // diagonal is 0.70711; at height 0.2 the left face lies at 5 - 0.70711 + 0.2 = 4.49289,
        // and its normal points up and left. For the circle scaled by (2, 1), the radius is 0.5 *
        // 2 = 1, so the ray stops at 4.
        using var w = new TestWorld();
        var o = new SceneObject("target");
        o.Transform.Position = new Vector3(x, y, 0);
        o.Transform.LocalEuler = new Vector3(0, 0, rotation);
        o.Transform.LocalScale = new Vector3(sx, sy, 1);
        Collider2D c = shape == "box" ? o.AddComponent<BoxCollider2D>() : o.AddComponent<CircleCollider2D>();
        if (c is BoxCollider2D b)
            b.size = new Vector2(size, size);
        else
            ((CircleCollider2D)c).radius = size;
        c.offset = new Vector2(0, offsetY);
        // Circle rays run up the y axis, so the origin offset moves sideways.
        float originX = 0;
        // The originY column serves both shapes. A circle row with 0.6 starts at (0.6, 0), which
        // is beyond the radius of 0.5, so its upward ray misses.
        if (shape == "circle")
            (originX, originY) = (originY, 0);

        var result = Physics2D.Raycast(new Vector2(originX, originY), new Vector2(dx, dy), distance);

        Assert.Equal(hit, (bool)result);
        // The zeros that miss rows give for distance and normal are only fillers. A miss is judged
        // by the null collider, and the test ends here.
        if (!hit)
        {
            Assert.Null(result.collider);
            return;
        }
        Assert.Same(c, result.collider);
        Assert.Equal(expectedDistance, result.distance, 4);
        Assert.Equal(nx, result.normal.X, 4);
        Assert.Equal(ny, result.normal.Y, 4);
        // Distance is counted in world units along the normalised direction. With direction (0, 3)
        // and distance 4.5 the point is (0, 4.5), not (0, 13.5). A ray that starts inside has
        // distance 0, so its point is the origin itself.
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var point = new Vector2(originX, originY) + dir * expectedDistance;
        Assert.Equal(point.X, result.point.X, 4);
        Assert.Equal(point.Y, result.point.Y, 4);
    }

    [Fact]
    public void The_nearest_of_several_colliders_on_the_ray_is_met_whatever_their_creation_order()
    {
        using var w = new TestWorld();
        // The far box is made first, so an answer in creation order would fail the first check.
        // The near face lies at 3 - 0.5 = 2.5. The ray sent back from x = 20 meets the far box
        // first, which shows that distance along the ray decides.
        var far = Box("far", 8, 0);
        var near = Box("near", 3, 0);
        // Spans y from 2.5 to 3.5, well above the ray at y = 0, though it is closest to the origin
        // in x.
        Box("aside", 1, 3);

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20);

        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 5);
        Assert.Same(far, Physics2D.Raycast(new Vector2(20, 0), -Vector2.UnitX, 20).collider);
    }

    [Fact]
    public void A_ray_that_passes_between_two_colliders_meets_neither()
    {
        using var w = new TestWorld();
        // The boxes fill y from -1.5 to -0.5 and from 0.5 to 1.5. The ray at y = 0 runs through
        // the gap, while the one at 0.5 touches the lower edge of the upper box, and touching
        // counts as a hit.
        Box("below", 0, -1);
        Box("above", 0, 1);

        Assert.False(Physics2D.Raycast(new Vector2(-2, 0), Vector2.UnitX, 4).Hit);
        Assert.True(Physics2D.Raycast(new Vector2(-2, 0.5f), Vector2.UnitX, 4).Hit);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled collider")]
    [InlineData("ignore-raycast layer")]
    [InlineData("destroyed object")]
    [InlineData("removed collider")]
    public void Colliders_that_must_not_answer_are_passed_over_for_the_one_behind(string why)
    {
        using var w = new TestWorld();
        // Left alone, this box would stop the ray at 1.5. In each case it must drop out right
        // after the switch, with no frame stepped, so that the box behind answers.
        var front = Box("front", 2, 0);
        var back = Box("back", 5, 0);
        switch (why)
        {
            case "inactive object": front.Object.SetActive(false); break;
            case "inactive parent":
                // Only the parent is switched off here. The front object's own active flag is not
                // touched, so the query has to take its ancestors into account.
                var parent = new SceneObject("parent");
                front.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "disabled collider": front.enabled = false; break;
            case "ignore-raycast layer": front.Object.Layer = Physics2D.IgnoreRaycastLayer; break;
            case "destroyed object": SceneObject.Destroy(front.Object); break;
            case "removed collider": SceneObject.Destroy(front); break;
        }

        Assert.Same(back, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10).collider);
    }

    [Fact]
    public void Layer_masks_choose_which_layers_answer()
    {
        using var w = new TestWorld();
        var ignored = Box("ignored", 2, 0);
        ignored.Object.Layer = 2;
        var eight = Box("eight", 5, 0);
        eight.Object.Layer = 8;

        // A mask holds one bit per layer, with layer n at 1 << n. AllLayers lets layer 2 answer,
        // while the default mask passes over it. Clearing bit 8 from the default mask then shuts
        // out both boxes, and the ray meets nothing.
        Assert.Same(ignored, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, Physics2D.AllLayers).collider);
        Assert.Same(eight, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10).collider);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, ~(1 << 8) & Physics2D.DefaultRaycastLayers).Hit);
    }

    [Fact]
    public void Colliders_of_a_copied_template_answer_at_the_copy_and_the_copy_moves_them()
    {
        using var w = new TestWorld();
        // The original stays at y = 10, out of the ray's way, so a hit can only come from the
        // copy. The expected 2.5 also shows that the collider follows the copy's new position: 3 -
        // 0.5.
        var original = Box("note", 0, 10);
        var copy = SceneObject.Instantiate(original.Object);
        copy.Transform.Position = new Vector3(3, 0, 0);

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10);

        Assert.Same(copy, hit.collider!.Object);
        Assert.Equal(2.5f, hit.distance, 5);
    }

    // Three short horizontal probes through a target: on its line, 1.7 below, then 1.7 above.
    private static int Probe(Vector3 target, out RaycastHit2D hit)
    {
        // Returns 1 for a hit on the target's own line and 2 for a hit on either outer line, so
        // the code alone doesn't tell below from above. It returns 0 when all three miss. The
        // third line is y2 + 3.4, which is target.Y + 1.7.
        float y2 = target.Y - 1.7f;
        float[] lines = [target.Y, y2, y2 + 3.4f];
        for (int i = 0; i < lines.Length; i++)
        {
            // Each ray covers x from 2 left of the target to 2 right of it. For a target at x = 1
            // that is -1 to 3, so the other lane's box, which starts at 6.5, is out of reach.
            var origin = new Vector2(target.X - 2, lines[i]);
            // Drawn before the cast and once per probe, so the number of debug lines tells how
            // many probes ran before the search stopped.
            DebugDraw.Line(new Vector3(origin, 0), new Vector3(origin.X + 4, origin.Y, 0), Color.White);
            hit = Physics2D.Raycast(origin, Vector2.UnitX, 4);
            if (hit)
                return i == 0 ? 1 : 2;
        }
        hit = default;
        return 0;
    }

    [Theory]
    [InlineData(0f, 1f, 1, 1)]      // on the line
    [InlineData(-1.7f, 1f, 2, 2)]   // only the line below
    [InlineData(1.7f, 1f, 2, 3)]    // only the line above
    [InlineData(-0.85f, 1f, 0, 3)]  // between the line and the one below, touching neither
    [InlineData(1.0f, 2.2f, 1, 1)]  // tall enough to cross the target's line and the one above
    public void The_three_probe_lines_find_a_note_by_the_line_it_crosses(float noteY, float height, int code, int probes)
    {
        using var w = new TestWorld();
        // The probe lines lie at y = 4, 2.3 and 5.7. A note of height 1 at offset -0.85 spans 2.65
        // to 3.65 and touches none of them. At offset 1.0 and height 2.2 it spans 3.9 to 6.1,
        // crossing the first and third lines, and the first one wins with code 1.
        var target = new Vector3(1, 4, 0);
        var note = Box("note", target.X + 0.5f, target.Y + noteY, 1, height);
        var other = Box("other lane", target.X + 6, target.Y);

        int found = Probe(target, out var hit);

        Assert.Equal(code, found);
        if (code > 0)
            Assert.Same(note, hit.collider);
        Assert.NotSame(other, hit.collider);
        var lines = w.Engine.DebugLines.Current;
        Assert.Equal(probes, lines.Length);
        Assert.All(lines.ToArray(), l => Assert.Equal(4f, l.To.X - l.From.X, 5));
    }

    [Fact]
    public void The_line_below_is_probed_before_the_line_above()
    {
        using var w = new TestWorld();
        var target = new Vector3(0, 0, 0);
        var below = Box("below", 0, -1.7f);
        Box("above", 0, 1.7f);

        // Both boxes would give code 2, so only the collider's identity shows which line was tried
        // first.
        Assert.Equal(2, Probe(target, out var hit));
        Assert.Same(below, hit.collider);
    }

    [Fact]
    public void Raycasts_and_point_queries_allocate_nothing()
    {
        using var w = new TestWorld();
        for (int i = 0; i < 20; i++)
            Box("b" + i, i * 2, i % 3);
        new SceneObject("c").AddComponent<CircleCollider2D>();
        // Both queries run once before measuring, so that work done only on a first call is not
        // counted.
        Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 50);
        Physics2D.OverlapPoint(Vector2.Zero);

        // The counter moves the ray through the rows y = 0, 1 and 2 and shifts the point on each
        // call, so the measured calls include hits as well as misses.
        int at = 0;
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(() =>
        {
            Physics2D.Raycast(new Vector2(-1, at % 3), Vector2.UnitX, 50);
            Physics2D.OverlapPoint(new Vector2(at++, 0));
        }, 100));
    }

    [Fact]
    public void A_point_query_answers_the_first_collider_holding_the_point()
    {
        using var w = new TestWorld();
        var box = Box("box", 0, 0, 2, 2);
        // Turned by 45 degrees, the 2 by 2 box reaches sqrt(2), about 1.414, along each axis. The
        // point (1.3, 0) is inside only because of the turn, and (0.9, 0.9) is outside only
        // because of it, since 0.9 + 0.9 exceeds 1.414.
        box.Transform.LocalEuler = new Vector3(0, 0, 45);
        var circle = new SceneObject("circle").AddComponent<CircleCollider2D>();
        circle.Transform.Position = new Vector3(5, 0, 0);

        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(1.3f, 0)));       // inside the turned corner
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f)));          // outside the turned edge
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(5.4f, 0)));
        // This point is about 0.566 from the circle's centre, outside the default radius, though
        // it would lie within a square of half size 0.5.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.4f, 0.4f)));
    }
}
