using Tunara.Platform;

namespace Tunara.Platform.Tests;

/// <summary>A fresh engine per test: manual clock, silent recording audio, temporary data and resource folders, captured log.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly CapturedLog Log = new();
    public readonly NullAudioBackend Audio = new();
    public readonly string DataFolder;
    public readonly string ResourceFolder;
    public readonly Engine Engine;

    public TestWorld(int seed = 1)
    {
        StaticSlots.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "tunara-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        ResourceFolder = Path.Combine(root, "resources");
        Directory.CreateDirectory(ResourceFolder);
        var options = new EngineOptions { DataFolder = DataFolder, ResourceFolder = ResourceFolder, Audio = Audio, Seed = seed, StrictSceneLoads = false };
        options.LogSinks.Add(Log);
        Engine = new Engine(options);
    }

    /// <summary>Writes a file of the resource folder.</summary>
    public string WriteResource(string relativePath, string content)
    {
        var full = Path.Combine(ResourceFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    /// <summary>Steps frames of the given real delta.</summary>
    public void Step(int frames = 1, float delta = 1f / 64)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    /// <summary>Steps frames until the given seconds of real time have passed.</summary>
    public void Run(float seconds, float delta = 1f / 64)
    {
        int frames = (int)MathF.Round(seconds / delta);
        Step(frames, delta);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(Path.GetDirectoryName(DataFolder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
