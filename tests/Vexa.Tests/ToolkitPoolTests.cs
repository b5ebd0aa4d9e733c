/*
 * Checks the object pools. PoolManager reads Pool.json and makes the listed copies of each
 * template at start-up; the static Pool hands them out by PoolList key, makes another when none is
 * free, and collects them again. An inactive copy counts as free. Copies made at start-up carry a
 * PoolEvent and stand in runningPools while handed out; copies made by growth do neither. The
 * asset must be written before the manager is added, since set-up runs during AddComponent, while
 * the move under the manager follows a frame later.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>
/// Pool and PoolManager.instance are static, so tests that use them must not run in parallel.
/// </summary>
[Collection(VexaStatics.Name)]
public class ToolkitPoolTests
{
    /// <summary>
    /// The sortingOrder of 3 is a marker: a copy that has it shows that the template's fields came
    /// along.
    /// </summary>
    private const string Templates = """
        {"name": "bullet", "components": [{"type": "SpriteRenderer", "fields": {"sortingOrder": 3}}]}
        """;

    /// <summary>Writes the asset with the given pools (key, count) over one template and starts the manager.</summary>
    private static PoolManager Start(VexaWorld w, params (string Key, int Amount)[] pools)
    {
        WriteAsset(w, pools);
        return new SceneObject("pools").AddComponent<PoolManager>();
    }

    private static void WriteAsset(VexaWorld w, (string Key, int Amount)[] pools)
    {
        w.WriteResource("templates/bullet.json", Templates);
        // With three dollar signs only triple braces insert a value, so the double brace that
        // closes the record stays plain JSON.
        var entries = pools.Select(p => $$$"""{"key": "{{{p.Key}}}", "poolAmount": {{{p.Amount}}}, "source": {"template": "templates/bullet"}}""");
        w.WriteResource("Pool.json", $$"""{"initData": [{{string.Join(", ", entries)}}]}""");
    }

    /// <summary>
    /// A copy is active once handed out, so each call gets a different one. Asking for more than
    /// the pool has free makes it grow.
    /// </summary>
    private static List<SpriteRenderer> HandOut(int count, PoolList key = PoolList.DragonBullet) =>
        [.. Enumerable.Range(0, count).Select(_ => Pool.GetPool<SpriteRenderer>(key, Vector3.Zero, Quaternion.Identity))];

    [Fact]
    public void Start_up_makes_every_copy_inactive_and_persistent_and_moves_them_under_the_manager_a_frame_later()
    {
        using var w = new VexaWorld();
        var manager = Start(w, ("DragonBullet", 3), ("FloatingEgg", 2));
        Assert.True(Pool.IsInitialized);
        Assert.Empty(manager.runningPools);
        Assert.Equal(0, manager.Transform.ChildCount);
        w.Step();
        var copies = manager.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(5, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.NotNull(c.GetComponent<PoolEvent>()));
        Assert.True(manager.Object.IsPersistent);

        // A second manager removes itself and starts nothing again.
        var second = new SceneObject("pools again").AddComponent<PoolManager>();
        // The extra manager is already gone when AddComponent returns.
        Assert.False(second.IsAlive());
        w.Step();
        Assert.Equal(5, manager.Transform.ChildCount);
    }

    [Fact]
    public void Hand_out_takes_the_first_free_copy_and_a_dry_pool_grows_by_one_untracked_copy_a_call()
    {
        using var w = new VexaWorld();
        // An amount of 0 still registers the key with its template, so the first request for
        // FloatingEgg grows the pool instead of failing.
        var manager = Start(w, ("DragonBullet", 2), ("FloatingEgg", 0));
        w.Step();

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        var first = Pool.GetPool<SpriteRenderer>(PoolList.DragonBullet, new Vector3(3, 4, 0), turned);
        Assert.True(first.Object.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 0), first.Transform.Position);
        Assert.Equal(3, first.sortingOrder);
        var second = Pool.GetPool(PoolList.DragonBullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first.Transform, second);
        // The list keeps the order in which the copies were handed out.
        Assert.Equal([first.Object, second.Object], manager.runningPools.Select(p => p.Object));

        var grown = HandOut(2);
        Assert.NotSame(grown[0], grown[1]);
        Assert.All(grown, g => Assert.True(g.Object.ActiveSelf && g.Object.IsPersistent));
        Assert.All(grown, g => Assert.Null(g.GetComponent<PoolEvent>()));
        Assert.Equal(2, manager.runningPools.Count);

        // A hand-out that leaves the copy free answers the same copy again.
        var egg = Pool.GetPool<SpriteRenderer>(PoolList.FloatingEgg, false)!;
        Assert.True(egg.Object.ActiveSelf); // made by growth: as the template is
        // Growth left the copy active, so it has to be deactivated before the pool can see it as
        // free.
        egg.Object.SetActive(false);
        Assert.Same(egg, Pool.GetPool<SpriteRenderer>(PoolList.FloatingEgg, false));
        Assert.Same(egg, Pool.GetPool<SpriteRenderer>(PoolList.FloatingEgg, false));
        Assert.False(egg.Object.ActiveSelf);
    }

    [Fact]
    public void A_deactivated_copy_leaves_the_running_list_at_once_and_returns_under_the_manager_next_frame()
    {
        using var w = new VexaWorld();
        var manager = Start(w, ("DragonBullet", 2));
        w.Step();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var copy = Pool.GetPool(PoolList.DragonBullet, new Vector3(1, 2, 0), Quaternion.Identity);
        copy.SetParent(holder.Transform, keepWorld: false);
        copy.LocalPosition = new Vector3(1, 2, 0);

        copy.Object.SetActive(false);
        Assert.Empty(manager.runningPools);
        Assert.Same(holder.Transform, copy.Parent);
        w.Step();
        Assert.Same(manager.Transform, copy.Parent);
        // The local position is kept, not the world position: under holder the copy stood at (11,
        // 2, 0) in the world, and a return that preserved this would change the local value.
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
    }

    /// <summary>
    /// The window covers the first amount copies by index. A spared active copy moves its end on by
    /// one, while an inactive copy uses up a place. In the last row 0 is inactive and takes a
    /// place, 1 is spared and moves the end from 2 to 3, and 2 is deactivated. The pool's size is
    /// the outer limit, so 10 takes all four, and 0 or -5 takes none.
    /// </summary>
    public static TheoryData<int, int[], int[], int[]> Windows => new()
    {
        // amount, spared, inactive beforehand, deactivated by the call (the pool has copies 0-3, all handed out)
        { 2, [0], [], [1, 2] },
        { 2, [], [], [0, 1] },
        { 0, [], [], [] },
        { -5, [], [], [] },
        { 10, [], [], [0, 1, 2, 3] },
        { 2, [0, 1], [], [2, 3] },
        { 3, [3], [], [0, 1, 2] },
        { 2, [0, 1, 2, 3], [], [] },
        { 2, [], [0], [1] },
        { 2, [1], [0], [2] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void CollectPool_deactivates_the_first_amount_and_widens_by_one_for_each_spared_active_copy(int amount, int[] spared, int[] inactive, int[] deactivated)
    {
        using var w = new VexaWorld();
        Start(w, ("DragonBullet", 4));
        // Four requests meet four free copies, so nothing grows and the indices in this list match
        // those in the pool.
        var copies = HandOut(4);
        foreach (var i in inactive)
            copies[i].Object.SetActive(false);
        var asked = new List<int>();
        Pool.CollectPool<SpriteRenderer>(PoolList.DragonBullet, amount, c =>
        {
            asked.Add(copies.IndexOf(c));
            return spared.Contains(copies.IndexOf(c));
        });
        for (int i = 0; i < copies.Count; i++)
            Assert.Equal(!inactive.Contains(i) && !deactivated.Contains(i), copies[i].Object.ActiveSelf);
        // The callback is run for active copies only, so a caller's test never receives a free
        // one.
        Assert.DoesNotContain(asked, inactive.Contains);
    }

    [Fact]
    public void DisableAll_and_StopAll_take_every_copy_back_passing_over_copies_destroyed_from_outside()
    {
        using var w = new VexaWorld();
        var manager = Start(w, ("DragonBullet", 3), ("FloatingEgg", 1));
        w.Step();
        // The pool has three tracked copies, so the fourth is made by growth. DisableAll must
        // reach that one too, although it is not in the running list.
        var bullets = HandOut(4);
        var egg = HandOut(1, PoolList.FloatingEgg)[0];
        SceneObject.Destroy(bullets[1].Object);
        Pool.DisableAll();
        Assert.All(bullets.Where((_, i) => i != 1).Append(egg), c => Assert.False(c.Object.ActiveSelf));
        Assert.Empty(manager.runningPools);

        // A free copy destroyed from outside is not handed out: the pool's next free copy is a live one.
        SceneObject.Destroy(bullets[0].Object);
        // The live free copies are bullets[2], tracked, and bullets[3], made by growth; the third
        // request makes a new one. Only again[0] is therefore tracked, which decides what StopAll
        // can reach.
        var again = HandOut(3);
        Assert.All(again, c => Assert.True(c.IsAlive()));
        var holder = new SceneObject("holder");
        again[0].Transform.SetParent(holder.Transform);
        manager.StopAll();
        Assert.Empty(manager.runningPools);
        // Only tracked copies are in the running list: those made by growth stay out.
        Assert.Equal([false, true, true], again.Select(c => c.Object.ActiveSelf));
        // StopAll puts the copy back within the call, whereas a plain deactivation leaves the move
        // to the next frame.
        Assert.Same(manager.Transform, again[0].Transform.Parent);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Lookups_fail_before_start_up_and_for_keys_without_a_pool_and_a_repeated_key_stops_the_set_up()
    {
        using var w = new VexaWorld();
        // Set-up takes the entries in order and ends at the second DragonBullet. The two pools
        // before it work, while FloatingEgg behind it is never registered and fails like a key
        // that is not listed at all.
        WriteAsset(w, [("DragonBullet", 1), ("DragonImpact", 1), ("DragonBullet", 1), ("FloatingEgg", 1)]);
        Assert.Throws<KeyNotFoundException>(() => Pool.GetPool<SpriteRenderer>(PoolList.DragonBullet, true));

        new SceneObject("pools").AddComponent<PoolManager>();
        // The exception is logged and does not reach the caller, so the test goes on after
        // AddComponent.
        Assert.Contains(w.Log.Of(LogLevel.Error), e => e.Contains(nameof(ArgumentException)));
        Assert.NotNull(Pool.GetPool<SpriteRenderer>(PoolList.DragonImpact, true));
        Assert.Throws<KeyNotFoundException>(() => Pool.GetPool<SpriteRenderer>(PoolList.FloatingEgg, true));
        Assert.Throws<KeyNotFoundException>(() => Pool.CollectPool<SpriteRenderer>(PoolList.DameNumber, 1, _ => false));

        // A tracked copy needs a manager to be handed out.
        w.Log.Clear();
        // The one DragonBullet copy was made at start-up and is still free, so the request below
        // takes a tracked copy and not a grown one. Its failure shows in the log and is not
        // thrown.
        PoolManager.instance = null;
        Pool.GetPool<SpriteRenderer>(PoolList.DragonBullet, true);
        Assert.Contains(w.Log.Of(LogLevel.Error), e => e.Contains(nameof(NullReferenceException)));
    }

    /// <summary>
    /// An s directly after a single or double quote goes away with the quote, other signs and
    /// spaces are dropped, and a leading digit gets an underscore in front, so 8 bit becomes _8bit.
    /// An empty input stays empty.
    /// </summary>
    [Theory]
    [InlineData("Dragon's Bullet!", "DragonBullet")]
    [InlineData("8 bit", "_8bit")]
    [InlineData("Floating \"sEgg\"", "FloatingEgg")]
    [InlineData("", "")]
    public void GetKey_keeps_letters_and_digits_and_drops_possessive_s(string input, string key) => Assert.Equal(key, Pool.GetKey(input));

    [Fact]
    public void A_record_titles_its_key_in_words_and_fills_an_empty_key_from_its_template()
    {
        using var w = new VexaWorld();
        Assert.Equal("Dragon Bullet", new PoolInfo { key = "DragonBullet" }.Title);
        Assert.Equal("", new PoolInfo().Title);

        // The key is made from the source's name in the way GetKey does it: the possessive s and
        // the space go, leaving FloatingEgg. The argument has no effect on it.
        var unnamed = new PoolInfo { source = new SceneObject("Floating Egg's") };
        Assert.True(unnamed.AutoSetName("ignored"));
        Assert.Equal("FloatingEgg", unnamed.key);
        // A key that is already set wins over the name of the template.
        var named = new PoolInfo { key = "DameNumber", source = unnamed.source };
        Assert.True(named.AutoSetName(""));
        Assert.Equal("DameNumber", named.key);
        // With neither key nor source the answer is still true, so the result does not tell
        // whether a key was set.
        Assert.True(new PoolInfo().AutoSetName(""));
    }
}
