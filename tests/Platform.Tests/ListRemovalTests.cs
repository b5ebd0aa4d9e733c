/*
 * Checks that child lists, the engine's collider list and its render list stay correct while
 * objects are destroyed, reordered or given a new parent. Children builds numbered objects under
 * one parent and Names reads them back in list order, so one expected string pins both membership
 * and order. The collider test stacks its boxes in one place, so that the ray's answer reveals the
 * joining order. The last test changes the chain of parents between position writes, to catch a
 * matrix that was kept too long.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

/// <summary>
/// Objects leave the child, collider and render lists without a search, and the lists keep the
/// order of what stays; the world-to-local matrix a position write uses follows every change above.
/// </summary>
public class ListRemovalTests
{
    /// <summary>
    /// Index and name agree, so kids[3] is n3 even after the parent's own list has shifted. ToList
    /// matters: without it each enumeration would create a new set of objects.
    /// </summary>
    private static List<SceneObject> Children(SceneObject parent, int count) => Enumerable.Range(0, count).Select(i =>
    {
        var o = new SceneObject("n" + i);
        o.Transform.SetParent(parent.Transform);
        return o;
    }).ToList();

    private static string Names(Transform parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Theory]
    [InlineData("4,3,2,1,0", "")] // the way the game clears its notes: last first
    [InlineData("0,1,2,3,4", "")]
    [InlineData("2", "n0,n1,n3,n4")]
    [InlineData("1,3", "n0,n2,n4")]
    [InlineData("3,0,4", "n1,n2")]
    public void Destroyed_children_leave_at_once_and_the_rest_keep_their_order_and_sibling_indexes(string destroyOrder, string left)
    {
        using var w = new TestWorld();
        var parent = new SceneObject("parent");
        var kids = Children(parent, 5);

        // Row "3,0,4" shows why indexes must follow: once n3 and n0 are gone, n4 stands at index
        // 2, and removing it by its first index 4 would miss.
        foreach (var i in destroyOrder.Split(',').Select(int.Parse))
        {
            SceneObject.Destroy(kids[i]);
            // Asked without a step in between, so the removal may not wait for the end of a frame.
            Assert.DoesNotContain(kids[i].Transform, parent.Transform.Children);
        }

        Assert.Equal(left, Names(parent.Transform));
        for (int i = 0; i < parent.Transform.ChildCount; i++)
            Assert.Equal(i, parent.Transform.GetChild(i).SiblingIndex);
    }

    [Fact]
    public void Sibling_moves_and_reparenting_after_removals_keep_the_list_true()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var kids = Children(a, 5);

        // The list under a goes from n0,n2,n3,n4 to n2,n3,n4,n0, then n2,n4,n0, and ends as n4,n0.
        SceneObject.Destroy(kids[1]);
        kids[0].Transform.SetAsLastSibling();
        kids[3].Transform.SetParent(b.Transform);
        SceneObject.Destroy(kids[2]);

        Assert.Equal("n4,n0", Names(a.Transform));
        Assert.Equal("n3", Names(b.Transform));
        Assert.Equal(1, kids[0].Transform.SiblingIndex);
        Assert.Equal(0, kids[4].Transform.SiblingIndex);
        Assert.Equal(0, kids[3].Transform.SiblingIndex);
    }

    [Fact]
    public void Colliders_and_renderers_that_left_are_gone_from_queries_and_the_rest_keep_their_joining_order()
    {
        using var w = new TestWorld();
        var boxes = Enumerable.Range(0, 4).Select(i =>
        {
            var o = new SceneObject("box" + i);
            o.AddComponent<SpriteRenderer>();
            return o.AddComponent<BoxCollider2D>();
        }).ToList();
        // A delegate, so each call casts a new ray against the colliders present at that moment.
        var ray = () => Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10).collider;

        // All four overlap, so the earliest joined wins the tie.
        Assert.Same(boxes[0], ray());
        SceneObject.Destroy(boxes[0].Object);
        Assert.Same(boxes[1], ray());
        SceneObject.Destroy(boxes[2].Object);
        Assert.Equal([boxes[1], boxes[3]], w.Engine.Colliders.All);
        Assert.Equal(2, w.Engine.RenderList.Count);

        w.Step();
        // Here the component alone is destroyed, not its object, and it must leave the queries
        // just as promptly.
        SceneObject.Destroy(boxes[1]);
        Assert.Same(boxes[3], ray());
        Assert.Equal([boxes[3]], w.Engine.Colliders.All);
    }

    [Fact]
    public void A_world_position_write_under_a_parent_follows_every_change_of_the_parent()
    {
        using var w = new TestWorld();
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var other = new SceneObject("other");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);

        void Check(Vector3 world)
        {
            // A read first, as a frame's drawing does, so the parent's world matrix is fresh but its inverse may not be.
            _ = child.Transform.Position;
            child.Transform.Position = world;
            // A small tolerance is allowed because the position goes through an inverse matrix and
            // back.
            Assert.True(Vector3.Distance(world, child.Transform.Position) < 1e-4f, $"{world} vs {child.Transform.Position}");
        }

        parent.Transform.Position = new Vector3(1, 2, 0);
        Check(new Vector3(5, 5, 0));
        parent.Transform.Position = new Vector3(-3, 0, 0);
        Check(new Vector3(5, 5, 0));
        // The parent stands at x = -3, so world 5 is local 5 - (-3) = 8; an inverse left from the
        // parent's earlier place at (1, 2) would give 4.
        Assert.Equal(new Vector3(8, 5, 0), child.Transform.LocalPosition);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Check(new Vector3(5, 5, 0));
        // The turn is made two levels up, so the change has to reach the child's parent as well.
        grand.Transform.LocalEuler = new Vector3(0, 0, 90);
        Check(new Vector3(5, 5, 0));
        other.Transform.Position = new Vector3(10, 0, 0);
        child.Transform.SetParent(other.Transform);
        Check(new Vector3(11, 1, 0));
        // Measured from the new parent: 11 - 10 = 1, with nothing left of the old parent's scale
        // or turn.
        Assert.Equal(new Vector3(1, 1, 0), child.Transform.LocalPosition);
    }
}
