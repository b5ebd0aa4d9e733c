/*
 * Fills a headless world with sprites and particle effects, then times one engine step together
 * with collecting the render list and asking its renderers for their quads, so the printed figure
 * covers all three.
 */
using System.Numerics;
using Tunara.Platform;
using Tunara.Testing;

namespace Tunara.Bench;

/// <summary>What the renderer asks of the engine each frame: the sorted render list and a quad per renderer.</summary>
internal static class RenderBench
{
    public static void Run()
    {
        using var world = World.Create("tunara-bench-render").WithoutLog().Start();
        var engine = world.Engine;
        var sprite = new Sprite(new Texture("sheet.png", 256, 256), new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
        for (int i = 0; i < 1000; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Neighbours get different orders (0, 1, 2, 3, 4, 0 and so on), so creation order is
            // not the sorted order.
            r.sortingOrder = i % 5;
            r.Transform.Position = new Vector3(i % 4, i * 0.01f, 0);
        }
        for (int i = 0; i < 4; i++)
            new SceneObject("fx" + i).AddComponent<ParticleEffect>().emissionRate = 200;
        var list = engine.RenderList;
        // The default warm-up is at least 600 steps, 10 simulated seconds, so the effects have
        // been emitting before sampling starts.
        var f = Measure.Run(() =>
        {
            engine.Step(1f / 60);
            foreach (var c in list.Collect())
            {
                if (c is Renderer r)
                    r.TryGetQuad(out _);
            }
        }, samples: 3000);
        Console.WriteLine($"engine step + render list of 1000 sprites and 4 particle effects (800 particles): {f}");
    }
}
