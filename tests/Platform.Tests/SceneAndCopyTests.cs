/*
 * Checks how object trees are copied and how scenes and templates are loaded from JSON. Tests
 * write small resource files into a TestWorld, ask for a load, then step frames, because a scene
 * requested through Scenes changes only during a step. Linker is the component whose fields hold
 * the references under test, both in copies and in files. Faults in a scene file or request are
 * expected in the log with the current scene left in place, while a faulty template throws to its
 * caller.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

/// <summary>
/// Holds one field for each kind of reference that copying must redirect, plus a plain number. The
/// JSON in the tests uses the full type name and these field names, so renaming either means
/// changing those strings too.
/// </summary>
public sealed class Linker : Behaviour
{
    public SceneObject? target;
    public Linker? peer;
    public Transform? place;
    public List<SceneObject> many = [];
    public int number;
}

public class SceneAndCopyTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one and must bear
    /// being repeated for the same assembly. It makes Linker known to the loader, which finds
    /// component types by name.
    /// </summary>
    public SceneAndCopyTests() => TypeRegistry.RegisterAssembly(typeof(Linker).Assembly);

    [Fact]
    public void A_copy_carries_every_stored_field_and_references_inside_the_tree_point_to_the_copies()
    {
        using var w = new TestWorld();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.target = child;
        a.peer = b;
        a.place = child.Transform;
        // One entry lies inside the copied tree and one outside. The copy's list must hold the
        // copied child but the same outside object, and must be a new list, so that editing one
        // does not change the other.
        a.many = [child, outside];
        a.number = 7;
        b.target = outside;

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The copy keeps its local placement under the new parent. The child therefore ends at 10
        // + 1 = 11 in x and 2 in y.
        var copy = SceneObject.Instantiate(root, parent.Transform);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.GetChild(0).Object;

        Assert.NotSame(child, cchild);
        Assert.Same(cchild, ca.target);
        Assert.Same(cchild.GetComponent<Linker>(), ca.peer);
        Assert.Same(cchild.Transform, ca.place);
        Assert.Equal([cchild, outside], ca.many);
        Assert.NotSame(a.many, ca.many);
        Assert.Equal(7, ca.number);
        Assert.Same(outside, cchild.GetComponent<Linker>()!.target);
        Assert.Equal(new Vector3(11, 2, 0), cchild.Transform.Position);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_the_others_go()
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["A", "B"]}""");
        w.WriteResource("scenes/A.json", """{"objects": [{"name": "fromA"}]}""");
        w.WriteResource("scenes/B.json", """{"objects": [{"name": "fromB"}]}""");
        w.Engine.LoadScene("A");
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("keeperChild");
        keeperChild.Transform.SetParent(keeper.Transform);
        // Only the child is marked, yet the parent is expected to survive too, so the mark works
        // for the tree the child belongs to.
        SceneObject.MarkPersistent(keeperChild);
        var fromA = SceneObject.Find("fromA");
        Assert.NotNull(fromA);

        Scenes.Load("B");
        // Load only asks for the change. The old object is still alive here and goes in the step
        // that follows. The reference taken earlier is kept so that its state can be asked about
        // afterwards.
        Assert.True(fromA.IsAlive());
        w.Step();
        Assert.False(fromA.IsAlive());
        Assert.True(keeper.IsAlive() && keeperChild.IsAlive());
        Assert.NotNull(SceneObject.Find("fromB"));
        Assert.Equal("B", Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["A"]}""");
        w.WriteResource("scenes/A.json", """{"objects": [{"name": "fromA"}]}""");
        w.Engine.LoadScene("A");
        // Each of the three requests logs one error: an unknown name, index 5 and index 9, when
        // the build list holds a single scene. None of them throws, and the background request
        // also returns null.
        Scenes.Load("Nowhere");
        Scenes.Load(5);
        Assert.Null(Scenes.LoadInBackground(9));
        w.Step();
        Assert.NotNull(SceneObject.Find("fromA"));
        Assert.Equal(3, w.Log.Of(LogLevel.Error).Count);
    }

    [Fact]
    public void A_background_load_is_read_at_the_next_work_step_and_activates_in_the_frame_after()
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["A", "B"]}""");
        w.WriteResource("scenes/A.json", """{"objects": [{"name": "fromA"}]}""");
        w.WriteResource("scenes/B.json", """{"objects": [{"name": "fromB"}]}""");
        w.Engine.LoadScene("A");
        // The index counts from zero in the order of build.json, so 1 is "B".
        var op = Scenes.LoadInBackground(1)!;
        // Nothing is read between frames: the test world's work runs at the frame's work step.
        Assert.Equal(0f, op.Progress);
        // The first step reads the file and stops at 0.9 with "A" still active. The second swaps
        // the scenes and completes the operation.
        w.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", Scenes.Active.Name);
        w.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find("fromB"));
    }

    [Fact]
    public void A_held_background_load_waits_at_0_9_until_activation_is_allowed()
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["A", "B"]}""");
        w.WriteResource("scenes/A.json", """{"objects": [{"name": "fromA"}]}""");
        w.WriteResource("scenes/B.json", """{"objects": [{"name": "fromB"}]}""");
        w.Engine.LoadScene("A");
        var op = Scenes.LoadInBackground(1)!;
        // Set before the first step, since without the hold the load would be finished after two
        // steps. Ten steps then show that waiting longer does not activate it.
        op.AllowActivation = false;
        w.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", Scenes.Active.Name);
        op.AllowActivation = true;
        w.Step(2);
        Assert.True(op.IsDone);
        Assert.Equal("B", Scenes.Active.Name);
    }

    [Theory]
    [InlineData("""{"objects": [{"name": "x" "active": true}]}""", "line 1, column")]
    [InlineData("""{"objects": [{"name": "x", "colour": 3}]}""", "$.objects[0].colour")]
    [InlineData("""{"objects": [{"components": [{"type": "NoSuchType"}]}]}""", "$.objects[0].components[0].type: unknown component type 'NoSuchType'")]
    [InlineData("""{"objects": [{"components": [{"type": "Tunara.Platform.Tests.Linker", "fields": {"nope": 1}}]}]}""", "$.objects[0].components[0].fields.nope: Tunara.Platform.Tests.Linker has no stored field 'nope'")]
    [InlineData("""{"objects": [{"components": [{"type": "Tunara.Platform.Tests.Linker", "fields": {"target": {"ref": "ghost"}}}]}]}""", "$.objects[0].components[0].fields.target: no object has the id 'ghost'")]
    [InlineData("""{"objects": [{"components": [{"type": "Tunara.Platform.Tests.Linker", "fields": {"number": "seven"}}]}]}""", "$.objects[0].components[0].fields.number")]
    [InlineData("""{"format": 2, "objects": [{"name": "x"}]}""", "$.format: this build reads scene and template files of format 1, not 2")]
    [InlineData("""{"format": "1", "objects": []}""", "$.format")]
    [InlineData("""{"objects": [{"name": "x", "format": 1}]}""", "$.objects[0].format: unknown member 'format'")]
    public void A_faulty_scene_file_names_the_file_and_the_place_and_never_half_loads(string json, string expected)
    {
        using var w = new TestWorld();
        w.WriteResource("scenes/build.json", """{"scenes": ["Good", "Bad"]}""");
        w.WriteResource("scenes/Good.json", """{"objects": [{"name": "good"}]}""");
        // Keeps the path that WriteResource returns, because the logged message must begin with
        // it, followed by the place of the fault.
        var file = w.WriteResource("scenes/Bad.json", json);
        w.Engine.LoadScene("Good");
        // Counted while only the good scene is loaded. An equal count afterwards shows that no
        // object of the bad file was left behind, and finding "good" shows that the old scene was
        // not dropped before the new one proved readable.
        int before = w.Engine.LiveObjectCount;
        Scenes.Load("Bad");
        w.Step();
        var errors = w.Log.Of(LogLevel.Error);
        // Uses True with a joined text rather than a plain count check, so that a failure prints
        // the errors that were logged.
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        var error = errors[0];
        Assert.StartsWith(file + ": ", error);
        Assert.Contains(expected, error);
        Assert.NotNull(SceneObject.Find("good"));
        Assert.Equal(before, w.Engine.LiveObjectCount);
    }

    [Fact]
    public void A_template_of_another_format_is_refused_and_one_of_format_1_loads()
    {
        using var w = new TestWorld();
        w.WriteResource("templates/now.json", """{"format": 1, "name": "now"}""");
        var later = w.WriteResource("templates/later.json", """{"format": 3, "name": "later"}""");
        Assert.Equal("now", Resources.Load<SceneObject>("templates/now")!.Name);
        // Resources.Load reports a faulty file by throwing to its caller, unlike Scenes.Load,
        // whose errors go to the log.
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<SceneObject>("templates/later"));
        Assert.Equal($"{later}: $.format: this build reads scene and template files of format 1, not 3", e.Message);
    }

    [Fact]
    public void Scene_references_templates_and_bound_events_resolve()
    {
        using var w = new TestWorld();
        w.WriteResource("templates/note.json", """{"name": "note", "components": [{"type": "Tunara.Platform.Tests.Linker", "fields": {"number": 3}}]}""");
        w.WriteResource("scenes/build.json", """{"scenes": ["S"]}""");
        // Object "a" refers to "b", which comes later in the file, so references can't be settled
        // while the objects are read one after another. The ref names an object, but peer is a
        // Linker, so the loader has to pick that component from it.
        w.WriteResource("scenes/S.json", """
            {"objects": [
              {"id": "a", "name": "a", "components": [{"type": "Tunara.Platform.Tests.Linker",
                 "fields": {"peer": {"ref": "b"}, "target": {"template": "templates/note"}, "many": [{"ref": "b"}, {"ref": "a"}]}}]},
              {"id": "b", "name": "b", "transform": {"position": {"x": 1, "y": 2, "z": 0}, "rotation": {"x": 0, "y": 0, "z": 90}},
               "components": [{"type": "Tunara.Platform.Tests.Linker"}]},
              {"template": "templates/note", "name": "placed"}
            ]}
            """);
        w.Engine.LoadScene("S");
        var a = SceneObject.Find("a")!.GetComponent<Linker>()!;
        var b = SceneObject.Find("b")!;
        Assert.Same(b.GetComponent<Linker>(), a.peer);
        // A template reference yields the template object itself under its own name, whereas the
        // third entry of the scene places a copy that is renamed to "placed" and keeps the
        // template's number 3.
        Assert.Equal("note", a.target!.Name);
        Assert.False(a.target.IsPersistent);
        // The list keeps the order of the file, "b" before "a", and may refer back to the object
        // that holds it.
        Assert.Equal([b, a.Object], a.many);
        Assert.Equal(90f, b.Transform.LocalEuler.Z, 3);
        Assert.Equal(3, SceneObject.Find("placed")!.GetComponent<Linker>()!.number);
    }
}
