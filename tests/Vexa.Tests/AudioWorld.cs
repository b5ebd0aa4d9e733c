using Tunara.Platform;
using Tunara.Testing;

namespace Vexa.Tests;

/// <summary>
/// A <see cref="VexaWorld"/> with an Audio asset: by default one short clip per key written as a tiny
/// WAV file, or the shipped asset and sounds of the repository.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    public readonly VexaWorld World = new();

    public AudioWorld(Action<Audio>? asset = null, bool shipped = false)
    {
        if (shipped)
        {
            System.IO.File.Copy(Path.Combine(Repo.Resources, "Audio.json"), Path.Combine(World.ResourceFolder, "Audio.json"));
            TestFiles.CopyFolder(Path.Combine(Repo.Resources, "sounds"), Path.Combine(World.ResourceFolder, "sounds"));
            return;
        }
        var a = new Audio();
        foreach (var key in Enum.GetValues<AudioList>())
            a.audioList.Add(new AudioInfo { key = key, clip = Clip(key.ToString().ToLowerInvariant()) });
        a.musicSetting.loop = true;
        asset?.Invoke(a);
        World.WriteResource("Audio.json", FieldJson.Serialize(a));
    }

    public NullAudioBackend Backend => (NullAudioBackend)World.Engine.Audio;

    public Audio Asset => Audio.instance!;

    /// <summary>A clip "sounds/{name}" of a tenth of a second, written now.</summary>
    public AudioClip Clip(string name)
    {
        var path = Path.Combine(World.ResourceFolder, "sounds", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!System.IO.File.Exists(path))
            TestFiles.Wav(path, 4410);
        return Resources.Load<AudioClip>("sounds/" + name)!;
    }

    /// <summary>Places an initiator in the running scene, which sets up the manager on its first creation.</summary>
    public AudioInitiator Initiate() => new SceneObject("Audio initiator").AddComponent<AudioInitiator>();

    public void Restart() => World.Restart();

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Names of the clips played so far, in order.</summary>
    public string[] Played => Backend.Plays.Select(p => p.Clip).ToArray();

    public void Dispose() => World.Dispose();
}
