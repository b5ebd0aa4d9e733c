using Tunara.Platform;
using Tunara.Testing;

namespace Vexa.Tests;

/// <summary>
/// A fresh engine for library tests: static slots cleared first, manual clock, temporary data and
/// resource folders (with a Device.json holding the shipped defaults), captured log.
/// </summary>
public sealed class VexaWorld : IDisposable
{
    public const string TestPassword = TestFiles.Password;
    public const string TestSalt = TestFiles.Salt;
    public const string TestIv = TestFiles.Iv;

    private readonly World _world;

    public VexaWorld(Action<Device>? device = null) =>
        _world = World.Create("tunara-vexa-tests").Prepare(w => w.WriteResource("Device.json", DeviceJson(device))).Start();

    /// <summary>The store's configuration with the test keys, changed as the test asks.</summary>
    public static string DeviceJson(Action<Device>? change = null)
    {
        var d = new Device { passwordHash = TestPassword, saltKey = TestSalt, viKey = TestIv };
        change?.Invoke(d);
        return FieldJson.Serialize(d);
    }

    public CapturedLog Log => _world.Log;
    public string DataFolder => _world.DataFolder;
    public string ResourceFolder => _world.ResourceFolder;
    public Engine Engine => _world.Engine;

    /// <summary>The loaded store configuration; tests change its fields, which the store reads at each operation.</summary>
    public Device Device => Device.instance!;

    public string WriteResource(string relativePath, string content) => _world.WriteResource(relativePath, content);

    /// <summary>The path of a file in the data folder.</summary>
    public string DataPath(string fileName) => _world.DataPath(fileName);

    public void Step(int frames = 1, float delta = World.Frame) => _world.Step(frames, delta);

    /// <summary>Quits the running application and starts the next run on the same folders.</summary>
    public void Restart() => _world.Restart();

    public void Dispose() => _world.Dispose();
}
