using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>
/// A fresh engine for library tests: static slots cleared first, manual clock, temporary data and
/// resource folders (with a Device.json holding the shipped defaults), captured log.
/// </summary>
public sealed class VexaWorld : IDisposable
{
    public const string TestPassword = "11100011100011100011";
    public const string TestSalt = "000111000111000111";
    public const string TestIv = "0011100011100011";

    public readonly CapturedLog Log = new();
    public readonly string DataFolder;
    public readonly string ResourceFolder;
    public Engine Engine { get; private set; }

    public VexaWorld(Action<Device>? device = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "tunara-vexa-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        ResourceFolder = Path.Combine(root, "resources");
        Directory.CreateDirectory(ResourceFolder);
        var d = new Device { passwordHash = TestPassword, saltKey = TestSalt, viKey = TestIv };
        device?.Invoke(d);
        WriteResource("Device.json", FieldJson.Serialize(d));
        Engine = Start();
    }

    /// <summary>The loaded store configuration; tests change its fields, which the store reads at each operation.</summary>
    public Device Device => Device.instance!;

    public string WriteResource(string relativePath, string content)
    {
        var full = Path.Combine(ResourceFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
        return full;
    }

    /// <summary>The path of a file in the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    public void Step(int frames = 1, float delta = 1f / 64)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    /// <summary>Quits the running application and starts the next run on the same folders.</summary>
    public void Restart()
    {
        Engine.RaiseQuit();
        Engine.Dispose();
        Engine = Start();
    }

    private Engine Start()
    {
        StaticSlots.ResetAll();
        var options = new EngineOptions { DataFolder = DataFolder, ResourceFolder = ResourceFolder, Seed = 1, StrictSceneLoads = false };
        options.LogSinks.Add(Log);
        return new Engine(options);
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
