using Tunara.Testing;

namespace Tunara.Platform.Tests;

/// <summary>A fresh engine per test: manual clock, silent recording audio, temporary data and resource folders, captured log.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly World _world;

    public TestWorld(int seed = 1) => _world = World.Create().WithSeed(seed).Start();

    public CapturedLog Log => _world.Log;
    public NullAudioBackend Audio => _world.Audio;
    public string DataFolder => _world.DataFolder;
    public string ResourceFolder => _world.ResourceFolder;
    public Engine Engine => _world.Engine;

    /// <summary>Writes a file of the resource folder.</summary>
    public string WriteResource(string relativePath, string content) => _world.WriteResource(relativePath, content);

    /// <summary>Steps frames of the given real delta.</summary>
    public void Step(int frames = 1, float delta = World.Frame) => _world.Step(frames, delta);

    /// <summary>Steps frames until the given seconds of real time have passed.</summary>
    public void Run(float seconds, float delta = World.Frame) => _world.Run(seconds, delta);

    public void Dispose() => _world.Dispose();
}
