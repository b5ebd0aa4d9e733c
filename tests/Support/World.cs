using System.Reflection;
using Tunara.Platform;

namespace Tunara.Testing;

/// <summary>
/// A fresh headless engine on folders of its own: static slots cleared at every start, manual clock
/// (the caller steps it), the silent recording audio backend, a captured log, and restarts on the same
/// folders. Made with <see cref="Create"/>; disposing it stops the engine and removes its temporary folder (a data or
/// resource folder given from outside stays).
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>The frame the worlds step by default.</summary>
    public const float Frame = 1f / 64;

    private readonly WorldBuilder _setup;

    /// <summary>Starts describing a world whose temporary folders go under <paramref name="folder"/> in the temporary folder.</summary>
    public static WorldBuilder Create(string folder = "tunara-tests") => new(folder);

    internal World(WorldBuilder setup)
    {
        _setup = setup;
        Root = Path.Combine(Path.GetTempPath(), setup.Folder, Guid.NewGuid().ToString("N"));
        DataFolder = setup.Data ?? Path.Combine(Root, "data");
        ResourceFolder = setup.Resources ?? Path.Combine(Root, "resources");
        Directory.CreateDirectory(setup.Resources is null ? ResourceFolder : Root);
        if (setup.CopyFrom is { } from)
            TestFiles.CopyFolder(from, ResourceFolder);
        foreach (var prepare in setup.Preparations)
            prepare(this);
        foreach (var a in setup.SceneAssemblies)
            TypeRegistry.RegisterAssembly(a);
        Engine = StartEngine();
    }

    /// <summary>The temporary folder of this world; removed when it is disposed.</summary>
    public string Root { get; }
    public string DataFolder { get; }
    public string ResourceFolder { get; }
    public CapturedLog Log { get; } = new();
    public Engine Engine { get; private set; }

    /// <summary>The silent recording audio backend of the running engine.</summary>
    public NullAudioBackend Audio => (NullAudioBackend)Engine.Audio;

    /// <summary>Writes a file of the resource folder and answers its full path.</summary>
    public string WriteResource(string relativePath, string content)
    {
        var full = Path.Combine(ResourceFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    /// <summary>The path of a file in the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>Steps frames of the given real delta.</summary>
    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    /// <summary>Steps frames until the given seconds of real time have passed.</summary>
    public void Run(float seconds, float delta = Frame) => Step((int)MathF.Round(seconds / delta), delta);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds and answers how many it took; gives up after
    /// <paramref name="maxFrames"/>. Background work (scene reads) runs at each frame's work step, so the
    /// answer is the same on every machine, however busy.
    /// </summary>
    public int StepUntil(Func<bool> done, float delta = Frame, int maxFrames = 10_000)
    {
        int frames = 0;
        while (!done())
        {
            if (frames >= maxFrames)
                throw new TimeoutException($"gave up waiting after {frames} frames ({frames * delta:0.##} s of the world's clock)");
            Engine.Step(delta);
            frames++;
        }
        return frames;
    }

    /// <summary>Quits the running application (the quit saves run) and starts the next run on the same folders.</summary>
    public void Restart()
    {
        Engine.RaiseQuit();
        Engine.Dispose();
        Engine = StartEngine();
    }

    private Engine StartEngine()
    {
        StaticSlots.ResetAll();
        var options = new EngineOptions
        {
            DataFolder = DataFolder,
            ResourceFolder = ResourceFolder,
            Audio = new NullAudioBackend(),
            Seed = _setup.Seed,
            StrictSceneLoads = _setup.Strict,
        };
        if (_setup.Screen is var (width, height))
        {
            options.ScreenWidth = width;
            options.ScreenHeight = height;
        }
        if (_setup.CaptureLog)
            options.LogSinks.Add(Log);
        var engine = new Engine(options);
        foreach (var started in _setup.Started)
            started(engine);
        return engine;
    }

    public void Dispose()
    {
        Engine.Dispose();
        TestFiles.DeleteFolder(Root);
    }
}

/// <summary>What a <see cref="World"/> is made of; each call answers the builder, <see cref="Start"/> makes the world.</summary>
public sealed class WorldBuilder
{
    internal WorldBuilder(string folder) => Folder = folder;

    internal string Folder { get; }
    internal int Seed { get; private set; } = 1;
    internal bool Strict { get; private set; }
    internal bool CaptureLog { get; private set; } = true;
    internal string? Data { get; private set; }
    internal string? Resources { get; private set; }
    internal string? CopyFrom { get; private set; }
    internal (int Width, int Height)? Screen { get; private set; }
    internal List<Assembly> SceneAssemblies { get; } = [];
    internal List<Action<World>> Preparations { get; } = [];
    internal List<Action<Engine>> Started { get; } = [];

    /// <summary>The seed of the engine's random numbers (1 unless given).</summary>
    public WorldBuilder WithSeed(int seed)
    {
        Seed = seed;
        return this;
    }

    /// <summary>Scene loads that name an unknown type or member fail instead of warning.</summary>
    public WorldBuilder StrictSceneLoads(bool strict = true)
    {
        Strict = strict;
        return this;
    }

    /// <summary>Keeps the log lines out of <see cref="World.Log"/> (the bench, where they would only cost).</summary>
    public WorldBuilder WithoutLog()
    {
        CaptureLog = false;
        return this;
    }

    /// <summary>A data folder that outlives the world (null: one of its own), so a second world on it is the next launch.</summary>
    public WorldBuilder DataIn(string? folder)
    {
        Data = folder;
        return this;
    }

    /// <summary>Reads the resources where they are kept (the shipped folder) instead of a temporary folder.</summary>
    public WorldBuilder ResourcesIn(string folder)
    {
        Resources = folder;
        return this;
    }

    /// <summary>Fills the temporary resource folder with a copy of <paramref name="folder"/>.</summary>
    public WorldBuilder CopyResources(string folder)
    {
        CopyFrom = folder;
        return this;
    }

    /// <summary>The screen size the engine starts with.</summary>
    public WorldBuilder ScreenSize(int width, int height)
    {
        Screen = (width, height);
        return this;
    }

    /// <summary>Assemblies whose behaviours the world's scene files may name, beside the engine's own.</summary>
    public WorldBuilder SceneTypes(params Assembly[] assemblies)
    {
        SceneAssemblies.AddRange(assemblies);
        return this;
    }

    /// <summary>Runs once the folders exist, before the first engine starts: for resource files.</summary>
    public WorldBuilder Prepare(Action<World> prepare)
    {
        Preparations.Add(prepare);
        return this;
    }

    /// <summary>Runs after every engine start, the first and each restart.</summary>
    public WorldBuilder OnStart(Action<Engine> started)
    {
        Started.Add(started);
        return this;
    }

    public World Start() => new(this);
}
