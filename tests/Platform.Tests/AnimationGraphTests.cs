/*
 * Checks how animation graphs are read from JSON resources and bound to scene objects. Each test
 * writes its files into a TestWorld's resource folder, loads them through Resources and, where
 * playback matters, steps the world and reads the animated members back. Three outcomes of a
 * faulty graph are kept apart: an absent file gives null, a malformed one throws with its place,
 * and a curve that finds no target is logged while the others play. A default step lasts 1/64
 * second, which the expected values rely on.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class AnimationGraphTests
{
    /// <summary>
    /// Idle has no clip, so it shows the object's own scale, while Pass plays a pop that shrinks
    /// from 1.25 to 1 in half a second. Neither transition has a duration, so a change of the Pass
    /// parameter shows in full on the next step.
    /// </summary>
    private const string Lane = """
    {
      "parameters": [ { "name": "Pass", "kind": "bool" }, { "name": "Miss", "kind": "bool" } ],
      "clips": {
        "pop": { "length": 0.5, "curves": [
          { "component": "Transform", "member": "LocalScale", "keys": [ { "t": 0, "value": { "x": 1.25, "y": 1.25, "z": 1 } }, { "t": 0.5, "value": { "x": 1, "y": 1, "z": 1 } } ] }
        ] }
      },
      "states": [ { "name": "Idle" }, { "name": "Pass", "clip": "pop" } ],
      "defaultState": "Idle",
      "transitions": [
        { "from": "Idle", "to": "Pass", "conditions": [ { "param": "Pass", "mode": "if" } ] },
        { "from": "Pass", "to": "Idle", "conditions": [ { "param": "Pass", "mode": "ifNot" } ] }
      ]
    }
    """;

    [Fact]
    public void A_graph_named_by_a_template_loads_binds_and_follows_its_parameters()
    {
        using var w = new TestWorld();
        w.WriteResource("animations/lane.json", Lane);
        // The template names the graph by its resource path without the extension, the same key
        // that Resources.Load takes, which is why both routes can yield one shared instance.
        w.WriteResource("templates/arrow.json", """
            { "name": "arrow", "transform": { "scale": { "x": 1, "y": 1, "z": 1 } },
              "components": [ { "type": "Animator", "fields": { "graph": { "asset": "animations/lane" } } } ] }
            """);
        var template = Resources.Load<SceneObject>("templates/arrow")!;
        var arrow = SceneObject.Instantiate(template);
        var animator = arrow.GetComponent<Animator>()!;
        Assert.Same(Resources.Load<AnimationGraph>("animations/lane"), animator.graph);

        animator.SetBool("Pass", true);
        // One step both takes the transition and poses the new state at clip time 0, so the first
        // key shows without delay.
        w.Step();
        Assert.Equal("Pass", animator.CurrentState);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), arrow.Transform.LocalScale);

        // Sixteen steps are 0.25 s, half of the clip, so the scale is halfway from 1.25 to 1,
        // which is 1.125.
        w.Step(16);
        Assert.Equal(1.125f, arrow.Transform.LocalScale.X, 4);

        animator.SetBool("Pass", false);
        w.Step();
        Assert.Equal("Idle", animator.CurrentState);
        // The pop was cut off midway, so a scale of exactly one shows that Idle restores the
        // resting value and does not keep the last animated one.
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_missing_graph_file_loads_as_null()
    {
        using var w = new TestWorld();
        Assert.Null(Resources.Load<AnimationGraph>("animations/none"));
    }

    /// <summary>
    /// Each row pairs a graph with a fragment the error message must contain. Faults in the content
    /// are located by a path from the root, such as $.states[0].speed, with array positions counted
    /// from zero. The last row is broken JSON, so its place is a line and column instead. Keep one
    /// fault per row, or the message may name another place than the one under test.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{ "states": [ { "name": "A", "colour": 1 } ] }""", "$.states[0].colour: unknown member 'colour'" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "conditions": [] , "hasExitTime": true } ] }""", "$.transitions[0].to: no state is named 'B'" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "A", "conditions": [ { "param": "Pass", "mode": "if" } ] } ] }""", "$.transitions[0].conditions[0].param: no parameter is named 'Pass'" },
        { """{ "parameters": [ { "name": "Check", "kind": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "param": "Check", "mode": "if" } ] } ] }""", "$.transitions[0].conditions[0].mode: 'if' does not apply to the int parameter 'Check'" },
        { """{ "parameters": [ { "name": "Check", "kind": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "param": "Check", "mode": "equals" } ] } ] }""", "$.transitions[0].conditions[0]: the condition 'equals' needs \"value\"" },
        { """{ "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "$.transitions[0]: a transition without conditions" },
        { """{ "states": [ { "name": "A", "clip": { "curves": [ { "component": "X", "member": "m", "keys": [ { "t": 0, "value": 1 }, { "t": 1, "value": true } ] } ] } } ] }""", "$.states[0].clip.curves[0].keys[1].value: every key of a curve holds the same kind" },
        { """{ "states": [ { "name": "A", "clip": { "curves": [ { "component": "X", "member": "m", "keys": [ { "t": 1, "value": 1 }, { "t": 0, "value": 2 } ] } ] } } ] }""", "$.states[0].clip.curves[0].keys[1].t: keys must be in time order" },
        { """{ "states": [ { "name": "A", "clip": { "curves": [ { "member": "color", "keys": [ { "t": 0, "value": 1 } ] } ] } } ] }""", "$.states[0].clip.curves[0].component" },
        { """{ "states": [ { "name": "A", "speed": -1 } ] }""", "$.states[0].speed: expected a number of zero or more" },
        { """{ "states": [ ] }""", "$.states: a graph needs at least one state" },
        { """{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "$.defaultState: no state is named 'B'" },
        { """{ "states": [ { "name": "A" } ] ,""", "line 1, column" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_graph_names_the_file_and_the_place(string json, string expected)
    {
        using var w = new TestWorld();
        // WriteResource returns the path of the file it wrote, and the message has to begin with
        // exactly that path.
        var file = w.WriteResource("animations/bad.json", json);
        var e = Assert.Throws<SceneFileException>(() => Resources.Load<AnimationGraph>("animations/bad"));
        Assert.StartsWith(file, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_curve_that_cannot_bind_is_reported_once_and_the_rest_still_plays()
    {
        using var w = new TestWorld();
        // The first curve names a child that does not exist and the second a member spelled
        // differently from AnimTarget's color. The third is valid and comes last, so it plays only
        // if the failures before it do not end the binding.
        var graph = AnimationFixture.Graph(w, """
            { "states": [ { "name": "A", "clip": { "curves": [
                { "path": "missing", "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 1 } ] },
                { "component": "AnimTarget", "member": "colour", "keys": [ { "t": 0, "value": 1 } ] },
                { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 0.5 } ] }
            ] } } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out var obj);
        // Three steps and still two errors: a failed curve is reported when it is bound, not again
        // on each frame.
        w.Step(3);
        var errors = w.Log.Of(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("$.states[0].clip.curves[0]") && m.Contains("no child 'missing'"));
        Assert.Contains(errors, m => m.Contains("$.states[0].clip.curves[1]") && m.Contains("no member 'colour'"));
        Assert.Equal(0.5f, obj.GetComponent<AnimTarget>()!.fillAmount);
        Assert.Equal("A", animator.CurrentState);
    }
}
