using System.Diagnostics;

namespace Tunara.EndToEnd;

/// <summary>
/// A test that mounts a folder read-only in a private mount namespace (<c>unshare -m</c>); skipped, saying
/// why, off Linux, without unshare and mount, or where this machine allows no such mount (a container
/// without the right to make one), so it never passes without having judged.
/// </summary>
public sealed class ReadOnlyMountFactAttribute : FactAttribute
{
    private static readonly string? Missing = Probe();

    public ReadOnlyMountFactAttribute()
    {
        if (Missing is { } why)
            Skip = why;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "read-only mounts of a private mount namespace are a Linux test";
        if (Tools.Find("unshare") is null || Tools.Find("mount") is null)
            return "unshare and mount (Debian packages util-linux, mount) are needed to mount the data folder read-only";
        var folder = Directory.CreateTempSubdirectory("tunara-mount-probe").FullName;
        try
        {
            var probe = new ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\"", folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(probe)!;
            var said = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"this machine allows no private read-only mount ({said.Trim()})";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
