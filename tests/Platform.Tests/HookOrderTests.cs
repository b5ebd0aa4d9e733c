/*
 * Pins the order in which the engine calls a behaviour's hooks during scene loading, activation,
 * destruction and the frame pass. Recorder appends "tag.hook" to one static list; each test builds
 * objects, steps a world and compares that list with the expected sequence. Many tests clear the
 * list after the first step, so only the calls under study remain. The small behaviours Chain,
 * Spawner and Thrower act from within hooks, to test changes made while the engine is in the
 * middle of a pass.
 */
namespace Tunara.Platform.Tests;

/// <summary>Records every hook of every instance into one shared list.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, because scene files and templates create recorders that the test holds no reference
    /// to. Tests that use it must not run at the same time.
    /// </summary>
    public static List<string> Log = [];
    public string tag = "";

    /// <summary>Destroys its own object when created, as a second copy of a one-of-a-kind manager does.</summary>
    public bool destroyWhenCreated;

    private void Add(string hook) => Log.Add($"{tag}.{hook}");

    /// <summary>Makes an object whose recorder carries its tag from its first hook on.</summary>
    public static Recorder Make(string tag, SceneObject? parent = null, bool active = true)
    {
        // The object is made inactive and activated last. Adding the component to an active object
        // would run OnCreated before the tag is set, and its entry would lack the name.
        var o = new SceneObject(tag);
        o.SetActive(false);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<Recorder>();
        r.tag = tag;
        o.SetActive(active);
        return r;
    }

    /// <summary>
    /// The entry is written before the object destroys itself, so "created" is in the list even for
    /// a duplicate.
    /// </summary>
    protected override void OnCreated()
    {
        Add("created");
        if (destroyWhenCreated)
            SceneObject.Destroy(Object);
    }
    protected override void OnEnabled() => Add("enabled");
    protected override void OnStarted() => Add("started");
    protected override void OnFrame() => Add("frame");
    protected override void OnDisabled() => Add("disabled");
    protected override void OnDestroyed() => Add("destroyed");
}

/// <summary>
/// Test classes that share a collection name do not run in parallel, which the static list depends
/// on.
/// </summary>
[Collection("static recorder")]
public class HookOrderTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty list.
    /// </summary>
    public HookOrderTests() => Recorder.Log = [];

    private static Recorder Make(string tag, SceneObject? parent = null, bool active = true) => Recorder.Make(tag, parent, active);

    /// <summary>
    /// Runs once with the starts made ahead of the step and once without. The final list is the
    /// same, so a start that ran early is not repeated. The inactive "c" gets no hook at all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_objects_are_all_created_and_enabled_before_any_starts_and_start_before_their_first_frame(bool startsBeforeFirstFrame)
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["One"]}""");
        w.WriteResource("scenes/One.json", """
            {"objects": [
              {"name": "a", "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "a"}}],
               "children": [{"name": "b", "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "b"}}]}]},
              {"name": "c", "active": false, "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "c"}}]}
            ]}
            """);
        // Must come before LoadScene, which needs the registration to find Recorder by the type
        // name in the file.
        TypeRegistry.RegisterAssembly(typeof(Recorder).Assembly);
        w.Engine.LoadScene("One");
        if (startsBeforeFirstFrame)
        {
            // As the window's start does while the window opens: the starts run once, and the first frame only steps.
            w.Engine.RunPendingStarts();
            Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled", "a.started", "b.started"], Recorder.Log);
        }
        w.Step();
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled", "a.started", "b.started", "a.frame", "b.frame"], Recorder.Log);
    }

    /// <summary>
    /// The duplicate stands first, so a walk over the children that loses its place when one is
    /// removed would skip "b".
    /// </summary>
    private const string TreeWithDuplicate = """
        {"name": "managers", "children": [
          {"name": "dup", "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "dup", "destroyWhenCreated": true}}]},
          {"name": "b", "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "b"}}]},
          {"name": "c", "components": [{"type": "Tunara.Platform.Tests.Recorder", "fields": {"tag": "c"}}]}
        ]}
        """;

    [Theory]
    [InlineData("scene")]
    [InlineData("copy")]
    public void A_child_that_destroys_itself_while_its_tree_wakes_leaves_every_later_sibling_created(string how)
    {
        using var w = new TestWorld();
        TypeRegistry.RegisterAssembly(typeof(Recorder).Assembly);
        if (how == "scene")
        {
            w.WriteResource("scenes/build.json", """{"scenes": ["One"]}""");
            // With two dollar signs, double braces insert the constant and single braces stay part
            // of the JSON.
            w.WriteResource("scenes/One.json", $$"""{"objects": [{{TreeWithDuplicate}}]}""");
            w.Engine.LoadScene("One");
        }
        else
        {
            w.WriteResource("templates/managers.json", TreeWithDuplicate);
            SceneObject.Instantiate(Resources.Load<SceneObject>("templates/managers")!);
        }
        w.Step();
        // The duplicate goes from created to destroyed without being enabled or disabled, and it
        // never starts.
        Assert.Equal(
            ["dup.created", "dup.destroyed", "b.created", "b.enabled", "c.created", "c.enabled", "b.started", "c.started", "b.frame", "c.frame"],
            Recorder.Log);
    }

    /// <summary>
    /// A step does nothing for the inactive object. SetActive then runs created and enabled before
    /// it returns, while started waits for the next step.
    /// </summary>
    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        using var w = new TestWorld();
        var r = Make("late", active: false);
        w.Step();
        Assert.Empty(Recorder.Log);
        r.Object.SetActive(true);
        Assert.Equal(["late.created", "late.enabled"], Recorder.Log);
        w.Step();
        Assert.Equal(["late.created", "late.enabled", "late.started", "late.frame"], Recorder.Log);
    }

    /// <summary>
    /// The step taken while the parent is inactive adds no frame entry, and no "started" appears
    /// after the reactivation.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_start()
    {
        using var w = new TestWorld();
        var parent = Make("p");
        Make("child", parent.Object);
        w.Step();
        Recorder.Log.Clear();
        parent.Object.SetActive(false);
        w.Step();
        parent.Object.SetActive(true);
        w.Step();
        Assert.Equal(["p.disabled", "child.disabled", "p.enabled", "child.enabled", "p.frame", "child.frame"], Recorder.Log);
    }

    [Fact]
    public void Destruction_takes_effect_at_once_and_the_object_gets_no_further_calls()
    {
        using var w = new TestWorld();
        var parent = Make("p");
        var child = Make("child", parent.Object);
        w.Step();
        Recorder.Log.Clear();
        // The entries are checked before the next step, so the hooks must run inside Destroy: the
        // whole tree is disabled first, then destroyed, parent before child each time.
        SceneObject.Destroy(parent.Object);
        Assert.False(parent.Object.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Equal(["p.disabled", "child.disabled", "p.destroyed", "child.destroyed"], Recorder.Log);
        w.Step(3);
        Assert.Equal(4, Recorder.Log.Count);
        // IsAlive can be called on a null reference and answers false.
        Assert.False(((Component?)null).IsAlive());
    }

    /// <summary>
    /// Starts a second operation from inside a hook: a destruction while its own object is being
    /// disabled, and a deactivation while it is being destroyed. Either target may be null, and
    /// then nothing happens.
    /// </summary>
    private sealed class Chain : Behaviour
    {
        public SceneObject? DestroyOnDisable;
        public SceneObject? HideOnDestroy;

        protected override void OnDisabled()
        {
            if (DestroyOnDisable is { } o)
                SceneObject.Destroy(o);
        }

        protected override void OnDestroyed() => HideOnDestroy?.SetActive(false);
    }

    [Fact]
    public void Hooks_that_destroy_and_deactivate_other_trees_mid_destruction_leave_every_tree_whole()
    {
        // Destruction and activation reuse their working lists; a hook that starts another of either
        // in the middle must not clear or extend the outer one.
        using var w = new TestWorld();
        var outer = Make("outer");
        Make("outerChild", outer.Object);
        var other = Make("other");
        Make("otherChild", other.Object);
        var hidden = Make("hidden");
        Make("hiddenChild", hidden.Object);
        // Added after outer's Recorder, so "outer.disabled" is in the list before this hook sets
        // off the nested destruction.
        var chain = outer.Object.AddComponent<Chain>();
        chain.DestroyOnDisable = other.Object;
        chain.HideOnDestroy = hidden.Object;
        w.Step();
        Recorder.Log.Clear();
        SceneObject.Destroy(outer.Object);
        // The nested work is finished before the outer goes on: all four entries of "other" stand
        // between "outer.disabled" and "outerChild.disabled", and both entries of "hidden" between
        // "outer.destroyed" and "outerChild.destroyed".
        Assert.Equal(
            ["outer.disabled", "other.disabled", "otherChild.disabled", "other.destroyed", "otherChild.destroyed",
             "outerChild.disabled", "outer.destroyed", "hidden.disabled", "hiddenChild.disabled", "outerChild.destroyed"],
            Recorder.Log);
        Assert.False(other.Object.IsAlive());
        Assert.True(hidden.Object.IsAlive());
        hidden.Object.SetActive(true);
        // The two newest entries show that the hidden tree was disabled as a whole and can come
        // back as a whole.
        Assert.Equal(["hidden.enabled", "hiddenChild.enabled"], Recorder.Log[^2..]);
    }

    /// <summary>
    /// Works once: it destroys Other if told to and then makes one recorder, unless Made is already
    /// set.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public SceneObject? Made;
        public bool KillOther;
        public Recorder? Other;

        protected override void OnFrame()
        {
            if (KillOther && Other is not null)
            {
                SceneObject.Destroy(Other.Object);
                Other = null;
            }
            if (Made is null)
            {
                Made = new SceneObject("made");
                Made.SetActive(false);
                Made.AddComponent<Recorder>().tag = "made";
                Made.SetActive(true);
            }
        }
    }

    /// <summary>
    /// The new object is made while the frame pass is running. It is started before that step ends,
    /// but its first frame call comes with the second step.
    /// </summary>
    [Fact]
    public void An_object_made_during_the_frame_pass_starts_in_the_same_frame_and_gets_its_first_frame_call_in_the_next()
    {
        using var w = new TestWorld();
        new SceneObject("s").AddComponent<Spawner>();
        w.Step();
        Assert.Equal(["made.created", "made.enabled", "made.started"], Recorder.Log);
        w.Step();
        Assert.Equal("made.frame", Recorder.Log[^1]);
    }

    [Fact]
    public void An_object_destroyed_earlier_in_the_frame_pass_gets_no_frame_call_in_that_frame()
    {
        using var w = new TestWorld();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        // A non-null Made keeps the spawner from making an object of its own.
        spawner.Made = new SceneObject("placeholder");
        spawner.KillOther = true;
        // Made after the spawner, so the spawner's frame hook runs first and the victim is gone
        // when its turn would come.
        spawner.Other = Make("victim");
        w.Step();
        Assert.DoesNotContain("victim.frame", Recorder.Log);
        Assert.Contains("victim.destroyed", Recorder.Log);
    }

    /// <summary>
    /// Counts before it throws, so the count shows that the hook is still called after a failure.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public int Frames;

        protected override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("frame hook failed");
        }
    }

    /// <summary>
    /// The thrower stands between two recorders, and both must get their frame in each of the two
    /// steps. Two steps also give two logged errors: this failure is reported each time it occurs.
    /// </summary>
    [Fact]
    public void A_frame_hook_that_throws_is_logged_and_every_other_behaviour_still_gets_its_frame()
    {
        using var w = new TestWorld();
        Make("first");
        var thrower = new SceneObject("thrower").AddComponent<Thrower>();
        Make("last");
        w.Step(2);
        Assert.Equal(2, Recorder.Log.Count(l => l == "first.frame"));
        Assert.Equal(2, Recorder.Log.Count(l => l == "last.frame"));
        Assert.Equal(2, thrower.Frames);
        Assert.Equal(2, w.Log.Of(LogLevel.Error).Count(l => l.Contains("frame hook failed")));
    }
}
