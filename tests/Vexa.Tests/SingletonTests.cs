/*
 * Checks how five singleton base classes choose, create, replace and drop the instance behind
 * their static accessor. The small nested subclasses give the tests concrete types to register. A
 * test opens a VexaWorld, places components on scene objects, then reads the accessor, object
 * lifetimes and the world's log. Instances and set-up counters are reached through statics, so the
 * tests share a collection, which xUnit runs one at a time, and a test that reads a counter zeroes
 * it first.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class SingletonTests
{
    public sealed class Board : Singleton<Board>
    {
    }

    public sealed class Manager : ManagerSingleton<Manager>
    {
        /// <summary>
        /// Static, so it counts set-ups across instances, including a duplicate that is destroyed
        /// straight away. It outlives a test, so reset it before counting.
        /// </summary>
        public static int SetUps;

        protected override void OnCreated()
        {
            base.OnCreated();
            SetUps++;
        }
    }

    public sealed class Helper : Scripton<Helper>
    {
    }

    public sealed class Service : MonoSingleton<Service>
    {
    }

    public sealed class Tuning : ScriptableSingleton<Tuning>
    {
        public static int SetUps;
        /// <summary>
        /// Captures IsInitialized from inside the set-up, after the base call, so a test can check
        /// that the flag is already up by then.
        /// </summary>
        public static bool InitialisedDuringSetUp;
        public int speed;

        public override void OnInitialized()
        {
            base.OnInitialized();
            SetUps++;
            InitialisedDuringSetUp = IsInitialized;
            // A set-up that reaches Init again (through something it starts) must not run twice.
            Init();
        }
    }

    public sealed class Absent : ScriptableSingleton<Absent>
    {
    }

    [Fact]
    public void Singleton_the_last_created_wins_and_a_destroyed_one_counts_as_absent()
    {
        using var w = new VexaWorld();
        var first = new SceneObject("a").AddComponent<Board>();
        var second = new SceneObject("b").AddComponent<Board>();
        // The second registration replaces the first, the reverse of ManagerSingleton below.
        Assert.Same(second, Board.instance);

        SceneObject.Destroy(second.Object);
        // Losing the winner does not hand the role back to the first board, even though that one
        // is still alive.
        Assert.False(Board.instance.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Singleton_with_two_components_on_one_object_registers_the_first()
    {
        using var w = new VexaWorld();
        var obj = new SceneObject("a");
        var first = obj.AddComponent<Board>();
        obj.AddComponent<Board>();
        // Within one object the first component is registered, so the last-created rule holds only
        // between separate objects.
        Assert.Same(first, Board.instance);
    }

    [Fact]
    public void ManagerSingleton_the_first_wins_and_a_later_copy_goes_with_its_whole_object()
    {
        using var w = new VexaWorld();
        Manager.SetUps = 0;
        var first = new SceneObject("first").AddComponent<Manager>();

        var copy = new SceneObject("copy");
        var child = new SceneObject("child");
        // The child must be attached before the manager is added, because adding the duplicate
        // destroys the object and what hangs under it.
        child.Transform.SetParent(copy.Transform);
        var copied = copy.AddComponent<Manager>();

        Assert.Same(first, Manager.instance);
        Assert.True(first.Object.IsPersistent);
        Assert.False(copy.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(copied.IsAlive());
        // The subclass's own set-up runs in the duplicate too.
        Assert.Equal(2, Manager.SetUps);
    }

    [Fact]
    public void A_duplicate_manager_that_takes_other_behaviours_with_its_object_says_so_once()
    {
        using var w = new VexaWorld();
        new SceneObject("first").AddComponent<Manager>();

        new SceneObject("alone").AddComponent<Manager>();
        // A duplicate alone on its object is removed silently. The warning is for objects where
        // other behaviours are lost too.
        Assert.Empty(w.Log.Of(LogLevel.Warning));

        var crowded = new SceneObject("Services");
        crowded.AddComponent<AudioSource>();
        var child = new SceneObject("Hint");
        child.Transform.SetParent(crowded.Transform);
        child.AddComponent<RectLayout>();
        crowded.AddComponent<Manager>();
        // Assert.Single checks that there is one warning for both lost behaviours, and returns it
        // for the text checks. The child's behaviour is named by its path below the doomed object,
        // as Hint/RectLayout.
        var line = Assert.Single(w.Log.Of(LogLevel.Warning));
        Assert.Contains("'Services'", line);
        Assert.Contains("AudioSource", line);
        Assert.Contains("Hint/RectLayout", line);
    }

    [Fact]
    public void Scripton_creates_its_own_persistent_object_and_ignores_placed_copies()
    {
        using var w = new VexaWorld();
        var placed = new SceneObject("placed").AddComponent<Helper>();
        // Reads the backing field because the instance property would create a helper and hide
        // whether the placed one had registered.
        Assert.Null(Helper._instance);

        var made = Helper.instance;
        Assert.NotSame(placed, made);
        Assert.Equal("----------Helper----------", made.Object.Name);
        Assert.True(made.Object.IsPersistent);
        Assert.Same(made, Helper.instance);

        SceneObject.Destroy(made.Object);
        // A destroyed helper is not handed out again: the next access builds a fresh object under
        // the same name.
        var again = Helper.instance;
        Assert.NotSame(made, again);
        Assert.Equal("----------Helper----------", again.Object.Name);
    }

    [Fact]
    public void Scripton_Init_creates_and_logs_once()
    {
        using var w = new VexaWorld();
        Helper.Init();
        Helper.Init();
        // Compares the whole log, so a second creation or a repeated message from the second Init
        // would fail here.
        Assert.Equal(["<color=#0000ffff>----------Helper---------- Initialized.</color>"], w.Log.Messages);
        Assert.True(Helper._instance.IsAlive());
    }

    [Fact]
    public void ScriptableSingleton_loads_on_access_and_runs_its_set_up_once()
    {
        using var w = new VexaWorld();
        // The asset has to exist before the first access, since reading instance is what loads it.
        w.WriteResource("Tuning.json", """{"speed": 3}""");
        Tuning.SetUps = 0;

        Assert.Equal("Tuning", Tuning.resourceName);
        var asset = Tuning.instance!;
        Assert.Equal(3, asset.speed);
        Assert.Equal("----------Tuning----------", asset.Nickname);
        // Loading and initialising are separate: access has filled in speed from the JSON, but the
        // set-up waits for Init.
        Assert.False(Tuning.IsInitialized);
        Assert.Equal(0, Tuning.SetUps);

        Tuning.Init();
        Tuning.Init();
        Assert.True(Tuning.IsInitialized);
        Assert.True(Tuning.InitialisedDuringSetUp);
        // Three Init calls reach this type, two from here and one from within OnInitialized, yet
        // the set-up count stays at 1.
        Assert.Equal(1, Tuning.SetUps);
        Assert.Same(asset, Tuning.instance);
        Assert.Equal(["<color=#0000ffff>----------Tuning---------- Initialized</color>"], w.Log.Messages);
    }

    [Fact]
    public void ScriptableSingleton_without_its_asset_answers_null_and_Init_reports_it_without_fault()
    {
        using var w = new VexaWorld();
        Assert.Null(Absent.instance);
        Absent.Init();
        Assert.False(Absent.IsInitialized);
        // One error in total: reading instance returned null without logging an error, and only
        // Init reported the missing file by name.
        Assert.Contains("Absent.json", Assert.Single(w.Log.Of(LogLevel.Error)));

        // A failed load is not remembered, so Init succeeds once the asset appears.
        w.WriteResource("Absent.json", "{}");
        Absent.Init();
        Assert.True(Absent.IsInitialized);
    }

    [Fact]
    public void MonoSingleton_adopts_a_placed_instance_or_creates_one_under_the_bare_name()
    {
        using var w = new VexaWorld();
        var placed = new SceneObject("placed").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        // A count of 1 shows that the accessor took over the placed object and made no second one.
        Assert.Equal(1, w.Engine.LiveObjectCount);

        SceneObject.Destroy(placed.Object);
        var made = Service.Instance;
        Assert.Equal("Service", made.Object.Name);
        Assert.True(made.Object.IsPersistent);
    }

    [Fact]
    public void MonoSingleton_destroying_any_copy_destroys_the_registered_component_and_searches_again()
    {
        using var w = new VexaWorld();
        var registered = new SceneObject("one").AddComponent<Service>();
        Assert.Same(registered, Service.Instance);
        var other = new SceneObject("two").AddComponent<Service>();

        // Destroys only the component, not its object. Although this copy was never the registered
        // one, its destruction takes the registered component with it, while that component's
        // object survives.
        SceneObject.Destroy(other);
        Assert.False(registered.IsAlive());
        Assert.True(registered.Object.IsAlive());

        // Both earlier components are gone by now, so the third is the only one the new search can
        // find.
        var third = new SceneObject("three").AddComponent<Service>();
        Assert.Same(third, Service.Instance);
    }
}
