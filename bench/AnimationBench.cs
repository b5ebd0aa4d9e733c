/*
 * Measures an engine step while 200 animators play one shared graph. Run writes the graph as a
 * resource before the world starts, loads it, builds the objects, then times a closure that flips
 * some of the bools and steps the engine, so the cost of SetBool is in the figure.
 */
using Tunara.Platform;
using Tunara.Testing;

namespace Tunara.Bench;

/// <summary>Frame cost of many animators looping a clip, with a bool flipped now and then so blends run too.</summary>
internal static class AnimationBench
{
    /// <summary>
    /// Gives the clip's third curve its target: the graph names this type and its color field as
    /// text, so renaming either means changing the JSON too.
    /// </summary>
    public sealed class Tinted : Component
    {
        public Color color = Color.White;
    }

    /// <summary>
    /// Idle loops the half-second clip; Pass plays it at speed 2, in a quarter of a second. Each
    /// blend lasts 0.1 s, six frames at the step used below.
    /// </summary>
    private const string Graph = """
        { "parameters": [ { "name": "Pass", "kind": "bool" } ],
          "clips": { "pop": { "length": 0.5, "curves": [
              { "component": "Transform", "member": "LocalScale", "keys": [ { "t": 0, "value": { "x": 1.2, "y": 1.2, "z": 1 } }, { "t": 0.5, "value": { "x": 1, "y": 1, "z": 1 } } ] },
              { "component": "Transform", "member": "LocalPosition.y", "keys": [ { "t": 0, "value": 0 }, { "t": 0.25, "value": 0.3 }, { "t": 0.5, "value": 0 } ] },
              { "component": "Tinted", "member": "color.a", "keys": [ { "t": 0, "value": 1 }, { "t": 0.5, "value": 0.5 } ] } ] } },
          "states": [ { "name": "Idle", "loop": true, "clip": "pop" }, { "name": "Pass", "clip": "pop", "speed": 2 } ],
          "transitions": [
            { "from": "any", "to": "Pass", "conditions": [ { "param": "Pass", "mode": "if" } ], "duration": 0.1 },
            { "from": "Pass", "to": "Idle", "conditions": [ { "param": "Pass", "mode": "ifNot" } ], "duration": 0.1 } ] }
        """;

    public static void Run()
    {
        using var world = World.Create("tunara-bench-anim").WithoutLog().Prepare(w => w.WriteResource("animations/bench.json", Graph)).Start();
        var engine = world.Engine;
        var graph = Resources.Load<AnimationGraph>("animations/bench")!;
        const int count = 200;
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("a" + i);
            o.AddComponent<Tinted>();
            animators[i] = o.AddComponent<Animator>();
            animators[i].graph = graph;
        }
        // Lives outside the closure so it counts on across samples. Frame 0 sets animators 0, 30,
        // up to 180 to true, and frame 30 sets the same seven to false. Odd-numbered animators run
        // the opposite way: number 1 gets false at frame 1 and true at frame 31.
        int frame = 0;
        var f = Measure.Run(() =>
        {
            // Each animator flips its bool every 30 frames, staggered, so a few blends run in every frame.
            for (int i = frame % 30; i < count; i += 30)
                animators[i].SetBool("Pass", (frame / 30 + i) % 2 == 0);
            frame++;
            engine.Step(1f / 60);
        }, samples: 3000);
        Console.WriteLine($"engine step, {count} animators (3 curves each, blends running): {f}");
    }
}
