using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>A fresh engine per test: manual clock, silent audio, temporary folders, captured log.</summary>
public sealed class UtilWorld : IDisposable
{
    /// <summary>The engine facades are process-wide, so every test that builds a world runs in this collection.</summary>
    public const string Collection = "UtilWorld";

    public const float Frame = 1f / 64;

    public readonly CapturedLog Log = new();
    public readonly Engine Engine;
    private readonly string _root;

    public UtilWorld(int seed = 1)
    {
        StaticSlots.ResetAll();
        _root = Path.Combine(Path.GetTempPath(), "tunara-tests", Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        var options = new EngineOptions
        {
            DataFolder = Path.Combine(_root, "data"),
            ResourceFolder = resources,
            Audio = new NullAudioBackend(),
            Seed = seed,
            StrictSceneLoads = false,
        };
        options.LogSinks.Add(Log);
        Engine = new Engine(options);
    }

    /// <summary>A behaviour to host routines, on an object that starts active unless asked otherwise.</summary>
    public Host MakeHost(string name = "host", bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        return obj.AddComponent<Host>();
    }

    /// <summary>Steps frames of the given real delta.</summary>
    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A behaviour with no hooks of its own.</summary>
    public sealed class Host : Behaviour;
}
