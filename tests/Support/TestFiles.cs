using System.Reflection;

namespace Tunara.Testing;

/// <summary>The repository's own folders, where the tests read shipped files in place.</summary>
public static class Repo
{
    public static readonly string Root = typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "RepoRoot").Value!;

    /// <summary>The shipped resource folder.</summary>
    public static readonly string Resources = Path.Combine(Root, "resources");
}

/// <summary>Files the worlds write: tiny sound clips, copied folders, the save store's test keys.</summary>
public static class TestFiles
{
    public const string Password = "11100011100011100011";
    public const string Salt = "000111000111000111";
    public const string Iv = "0011100011100011";

    /// <summary>A save store configuration with the test keys, as JSON for a Device.json resource (every other member keeps its default).</summary>
    public static string DeviceJson() =>
        $$"""{"passwordHash": "{{Password}}", "saltKey": "{{Salt}}", "viKey": "{{Iv}}"}""";

    /// <summary>
    /// Writes a 16-bit mono WAV file of <paramref name="samples"/> samples: silence, or with a tone a quiet
    /// sine that the null backend's position and the decoder both see as sound.
    /// </summary>
    public static void Wav(string path, int samples, int rate = 44100, bool tone = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            w.Write(tone ? (short)(MathF.Sin(i * 0.3f) * 8000) : (short)0);
    }

    /// <summary>Makes a named pipe (false where the system has none, or mkfifo fails).</summary>
    public static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
            return false;
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Removes a temporary folder; one left behind (a file still open) is harmless.</summary>
    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
