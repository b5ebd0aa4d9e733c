/*
 * Times an engine step with 1000 behaviours that each read and write their transform every frame.
 * The objects share one parent, and the printed line carries the label of the raycast probe, which
 * runs inside the timed closure.
 */
using System.Numerics;
using Tunara.Platform;
using Tunara.Testing;

namespace Tunara.Bench;

/// <summary>Frame cost of the headless engine: many live behaviours moving their transforms.</summary>
internal static class EngineBench
{
    private sealed class Mover : Behaviour
    {
        public float speed = 1;

        protected override void OnFrame()
        {
            var p = Transform.Position;
            p.Y += speed * Time.Delta;
            // Wrapping to -10 keeps the positions bounded however many frames are measured.
            if (p.Y > 10)
                p.Y = -10;
            Transform.Position = p;
        }
    }

    public static void Run()
    {
        using var world = World.Create("tunara-bench").WithoutLog().Start();
        var engine = world.Engine;
        var parent = new SceneObject("notes");
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("n" + i);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            // Four columns, with heights from 0 to 9.99, so each object starts below the wrap
            // limit of 10.
            o.Transform.LocalPosition = new Vector3(i % 4, i * 0.01f, 0);
            // Speeds run from 1 to 7, so the objects drift apart and wrap at different frames.
            o.AddComponent<Mover>().speed = 1 + i % 7;
        }
        var probe = RaycastProbe.Create();
        var f = Measure.Run(() =>
        {
            probe();
            engine.Step(1f / 60);
        }, samples: 3000);
        Console.WriteLine($"engine step, 1000 moving behaviours{RaycastProbe.Label(1000)}: {f}");
    }
}
