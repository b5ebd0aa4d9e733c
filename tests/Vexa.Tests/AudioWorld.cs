using Tunara.Platform;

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
            var resources = Path.Combine(RepoRoot(), "resources");
            System.IO.File.Copy(Path.Combine(resources, "Audio.json"), Path.Combine(World.ResourceFolder, "Audio.json"));
            Directory.CreateDirectory(Path.Combine(World.ResourceFolder, "sounds"));
            foreach (var wav in Directory.GetFiles(Path.Combine(resources, "sounds"), "*.wav"))
                System.IO.File.Copy(wav, Path.Combine(World.ResourceFolder, "sounds", Path.GetFileName(wav)));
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
            System.IO.File.WriteAllBytes(path, Wav(4410));
        return Resources.Load<AudioClip>("sounds/" + name)!;
    }

    /// <summary>Places an initiator in the running scene, which sets up the manager on its first creation.</summary>
    public AudioInitiator Initiate() => new SceneObject("Audio initiator").AddComponent<AudioInitiator>();

    public void Restart() => World.Restart();

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Names of the clips played so far, in order.</summary>
    public string[] Played => Backend.Plays.Select(p => p.Clip).ToArray();

    public void Dispose() => World.Dispose();

    // 16-bit mono silence at 44.1 kHz.
    private static byte[] Wav(int samples)
    {
        int data = samples * 2;
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write("RIFF"u8);
        bw.Write(36 + data);
        bw.Write("WAVEfmt "u8);
        bw.Write(16);
        bw.Write((short)1);
        bw.Write((short)1);
        bw.Write(44100);
        bw.Write(44100 * 2);
        bw.Write((short)2);
        bw.Write((short)16);
        bw.Write("data"u8);
        bw.Write(data);
        bw.Write(new byte[data]);
        bw.Flush();
        return ms.ToArray();
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Tunara.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Tunara.sln) is not above the test's folder");
    }
}
