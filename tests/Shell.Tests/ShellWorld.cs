using Tunara.Testing;
using Vexa;
using Audio = Vexa.Audio;

namespace Shell.Tests;

/// <summary>
/// A fresh engine for the shell: static slots cleared, manual clock, temporary folders (with the save
/// store's configuration), captured log, a recording address opener, and restarts on the same folders.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public const float Frame = World.Frame;

    public readonly List<string> OpenedAddresses = [];
    private readonly World _world;

    public ShellWorld(int width = 540, int height = 960)
    {
        _world = World.Create("tunara-shell-tests")
            .SceneTypes(typeof(Loader).Assembly)
            .StrictSceneLoads()
            .ScreenSize(width, height)
            .Prepare(w => w.WriteResource("Device.json", FieldJson.Serialize(new Device())))
            .Start();
        AddressOpener.Override = address =>
        {
            OpenedAddresses.Add(address);
            return true;
        };
    }

    public CapturedLog Log => _world.Log;
    public string DataFolder => _world.DataFolder;
    public string ResourceFolder => _world.ResourceFolder;
    public Engine Engine => _world.Engine;

    public string WriteResource(string relativePath, string content) => _world.WriteResource(relativePath, content);

    /// <summary>Writes scene files and the scene list that names them in this order.</summary>
    public void WriteScenes(params (string Name, string Json)[] scenes)
    {
        foreach (var (name, json) in scenes)
            WriteResource($"scenes/{name}.json", json);
        WriteResource("scenes/build.json", FieldJsonList(scenes.Select(s => s.Name)));
    }

    public void Step(int frames = 1, float delta = Frame) => _world.Step(frames, delta);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => _world.Run(seconds);

    /// <summary>Steps frames until <paramref name="done"/> holds; background scene reads run at each frame's work step.</summary>
    public int StepUntil(Func<bool> done, float delta = Frame) => _world.StepUntil(done, delta);

    /// <summary>The silent recording audio backend of the running engine.</summary>
    public NullAudioBackend Audio => _world.Audio;

    /// <summary>The repository's resource folder, for the shipped scenes, sounds and sprites.</summary>
    public static string ShippedResources => Repo.Resources;

    /// <summary>Gives the audio manager the shipped button sound as "sounds/btn" and starts it in the running scene.</summary>
    public void StartAudio()
    {
        var wav = Path.Combine(ResourceFolder, "sounds", "btn.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        System.IO.File.Copy(Path.Combine(ShippedResources, "sounds", "button.wav"), wav, overwrite: true);
        var asset = new Vexa.Audio();
        asset.audioList.Add(new AudioInfo { key = AudioList.Btn, clip = Resources.Load<AudioClip>("sounds/btn") });
        WriteResource("Audio.json", FieldJson.Serialize(asset));
        new SceneObject("Audio initiator").AddComponent<AudioInitiator>();
    }

    /// <summary>How many times the button sound has started.</summary>
    public int ButtonSounds => Audio.Plays.Count(p => p.Clip.Contains("btn"));

    /// <summary>Quits the running application (the quit saves run) and starts the next run on the same folders.</summary>
    public void Restart() => _world.Restart();

    private static string FieldJsonList(IEnumerable<string> names) => "{\"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "]}";

    public void Dispose()
    {
        AddressOpener.Override = null;
        _world.Dispose();
    }
}
