using System.Diagnostics;
using Vexa;
using Audio = Vexa.Audio;

namespace Shell.Tests;

/// <summary>
/// A fresh engine for the shell: static slots cleared, manual clock, temporary folders (with the save
/// store's configuration), captured log, a recording address opener, and restarts on the same folders.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public const float Frame = 1f / 64;

    public readonly CapturedLog Log = new();
    public readonly List<string> OpenedAddresses = [];
    public readonly string DataFolder;
    public readonly string ResourceFolder;
    private readonly int _width;
    private readonly int _height;

    static ShellWorld() => TypeRegistry.RegisterAssembly(typeof(Loader).Assembly);

    public ShellWorld(int width = 540, int height = 960)
    {
        _width = width;
        _height = height;
        var root = Path.Combine(Path.GetTempPath(), "tunara-shell-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        ResourceFolder = Path.Combine(root, "resources");
        Directory.CreateDirectory(ResourceFolder);
        WriteResource("Device.json", FieldJson.Serialize(new Device()));
        AddressOpener.Override = address =>
        {
            OpenedAddresses.Add(address);
            return true;
        };
        Engine = Start();
    }

    public Engine Engine { get; private set; }

    public string WriteResource(string relativePath, string content)
    {
        var full = Path.Combine(ResourceFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
        return full;
    }

    /// <summary>Writes scene files and the scene list that names them in this order.</summary>
    public void WriteScenes(params (string Name, string Json)[] scenes)
    {
        foreach (var (name, json) in scenes)
            WriteResource($"scenes/{name}.json", json);
        WriteResource("scenes/build.json", FieldJsonList(scenes.Select(s => s.Name)));
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. The scene files are read on a worker thread, so
    /// the wait between frames is on the wall clock; the engine's clock still moves one frame per step.
    /// </summary>
    public int StepUntil(Func<bool> done, float delta = Frame)
    {
        var patience = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            Assert.True(patience.Elapsed < TimeSpan.FromSeconds(20), "gave up waiting");
            Thread.Sleep(1);
            Engine.Step(delta);
            frames++;
        }
        return frames;
    }

    /// <summary>The silent recording audio backend of the running engine.</summary>
    public NullAudioBackend Audio => (NullAudioBackend)Engine.Audio;

    /// <summary>The repository's resource folder, for the shipped scenes, sounds and sprites.</summary>
    public static string ShippedResources
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (System.IO.File.Exists(Path.Combine(dir.FullName, "Tunara.sln")))
                    return Path.Combine(dir.FullName, "resources");
            }
            throw new DirectoryNotFoundException("the repository root (Tunara.sln) is not above " + AppContext.BaseDirectory);
        }
    }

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
    public void Restart()
    {
        Engine.RaiseQuit();
        Engine.Dispose();
        Engine = Start();
    }

    private Engine Start()
    {
        StaticSlots.ResetAll();
        var options = new EngineOptions
        {
            DataFolder = DataFolder, ResourceFolder = ResourceFolder, Seed = 1, StrictSceneLoads = true,
            ScreenWidth = _width, ScreenHeight = _height,
        };
        options.LogSinks.Add(Log);
        return new Engine(options);
    }

    private static string FieldJsonList(IEnumerable<string> names) => "{\"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "]}";

    public void Dispose()
    {
        AddressOpener.Override = null;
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
