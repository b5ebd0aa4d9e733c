using System.Reflection;

namespace Tunara.EndToEnd;

/// <summary>The programs the end-to-end tests need, and where the built app is.</summary>
public static class Tools
{
    public static readonly string AppFolder = typeof(Tools).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "AppFolder").Value!;

    public static string App => Path.Combine(AppFolder, OperatingSystem.IsWindows() ? "Tunara.exe" : "Tunara");

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full))
                return full;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, naming the Debian packages to install; null when they can.</summary>
    public static readonly string? WindowMissing = Missing(("xvfb-run", "xvfb"), ("setsid", "util-linux"));

    /// <summary>Why the sound tests cannot run here; null when they can.</summary>
    public static readonly string? SoundMissing = Missing(("xvfb-run", "xvfb"), ("setsid", "util-linux"), ("pulseaudio", "pulseaudio"), ("parec", "pulseaudio-utils"));

    private static string? Missing(params (string Program, string Package)[] needs)
    {
        if (!OperatingSystem.IsLinux())
            return "the end-to-end tests run on Linux under Xvfb";
        var missing = needs.Where(n => Find(n.Program) is null).ToList();
        if (missing.Count == 0)
            return null;
        return $"{string.Join(", ", missing.Select(m => m.Program))} not found: install the Debian packages {string.Join(" ", missing.Select(m => m.Package).Distinct())} (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0 pulseaudio pulseaudio-utils)";
    }
}
