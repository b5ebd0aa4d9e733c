using Tunara.Platform;
using Tunara.Testing;

namespace Vexa.Tests;

/// <summary>A fresh engine per test: manual clock, silent audio, temporary folders, captured log.</summary>
public sealed class UtilWorld : IDisposable
{
    /// <summary>The engine facades are process-wide, so every test that builds a world runs in this collection.</summary>
    public const string Collection = "UtilWorld";

    public const float Frame = World.Frame;

    private readonly World _world;

    public UtilWorld(int seed = 1) => _world = World.Create().WithSeed(seed).Start();

    public CapturedLog Log => _world.Log;
    public Engine Engine => _world.Engine;

    /// <summary>A behaviour to host routines, on an object that starts active unless asked otherwise.</summary>
    public Host MakeHost(string name = "host", bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        return obj.AddComponent<Host>();
    }

    /// <summary>Steps frames of the given real delta.</summary>
    public void Step(int frames = 1, float delta = Frame) => _world.Step(frames, delta);

    public void Dispose() => _world.Dispose();

    /// <summary>A behaviour with no hooks of its own.</summary>
    public sealed class Host : Behaviour;
}
