/*
 * Looks for one usable font file and returns only its path. On Linux and FreeBSD, Find first asks
 * fontconfig through FontConfigMatch, because font folders differ between distributions. A null
 * answer there, or any other platform, leads on to the fixed paths of Candidates, where the first
 * existing file wins. Nothing is cached, so each call searches again and may start a process.
 */
using System.Diagnostics;

namespace Tunara.Platform.Desktop;

/// <summary>Finds a TrueType font of the operating system for the game's text.</summary>
public static class SystemFont
{
    /// <summary>A sans-serif TrueType file of the system, or null when none is found.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FontConfigMatch();
            if (matched is not null)
                return matched;
        }
        foreach (var file in Candidates())
        {
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>
    /// Lazy and ordered by preference: Find stops at the first file that exists, so later paths are
    /// not even built.
    /// </summary>
    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf" })
                yield return Path.Combine(fonts, name);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
            yield return "/System/Library/Fonts/Geneva.ttf";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
        }
    }

    /// <summary>Asks fontconfig directly (no shell in between) for its sans-serif file.</summary>
    private static string? FontConfigMatch()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            // Makes fc-match print the bare path, so the output can be used as a file name once
            // trimmed.
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans-serif");
            using var p = Process.Start(info);
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                // Disposing a Process only releases its handle, so one that is still running has
                // to be killed explicitly.
                p.Kill();
                return null;
            }
            // Raylib reads TrueType and OpenType outlines; other kinds (bitmap fonts) fall through.
            var ext = Path.GetExtension(output).ToLowerInvariant();
            // The "or" joins the two extension patterns, so the exit code and existence checks
            // apply to both. A match ending in .ttc, for example, gives null and Find goes on to
            // Candidates.
            return p.ExitCode == 0 && ext is ".ttf" or ".otf" && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed; that counts as
            // no answer.
            return null;
        }
    }
}
