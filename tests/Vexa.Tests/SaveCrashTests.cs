using System.Diagnostics;
using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>
/// A child process saves a growing and shrinking document in a loop and is killed with SIGKILL at
/// seeded random moments; each next child opens what is on disk through the store and must find the
/// last version it was told was saved, or the one being saved when it died, whole.
/// </summary>
public class SaveCrashTests
{
    private const int KillsPerForm = 200;

    // Each form's kills are split over two folders that run at once: a child spends most of its short life starting.
    private const int Loops = 2;

    private static readonly string ChildFolder = typeof(SaveCrashTests).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>()
        .Single(a => a.Key == "SaveCrashChild").Value!;

    /// <summary>Only where a kill is SIGKILL (Linux, macOS); elsewhere the test says it was skipped.</summary>
    public sealed class KillFactAttribute : FactAttribute
    {
        public KillFactAttribute()
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
                Skip = "the children are killed with SIGKILL, which this system does not have";
        }
    }

    [KillFact]
    public void Killed_saves_leave_the_old_or_the_new_document_whole_in_both_forms()
    {
        var loops = from encrypt in new[] { false, true } from seed in Enumerable.Range(0, Loops) select (encrypt, seed);
        var failures = loops.AsParallel().WithDegreeOfParallelism(2 * Loops)
            .Select(l => KillLoop(l.encrypt, l.seed, KillsPerForm / Loops)).Where(f => f is not null).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string? KillLoop(bool encrypt, int seed, int kills)
    {
        var root = Path.Combine(Path.GetTempPath(), "tunara-crash-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var resources = Path.Combine(root, "resources");
        Directory.CreateDirectory(resources);
        var device = new Device
        {
            logType = LogType.Error,
            passwordHash = VexaWorld.TestPassword,
            saltKey = VexaWorld.TestSalt,
            viKey = VexaWorld.TestIv,
            encrypt = encrypt,
        };
        System.IO.File.WriteAllText(Path.Combine(resources, "Device.json"), FieldJson.Serialize(device));
        var form = (encrypt ? "encrypted" : "plain") + " loop " + seed;
        var rng = new System.Random(1100 + 10 * seed + (encrypt ? 1 : 0));
        try
        {
            int acknowledged = 0;
            int struckMidSave = 0;
            for (int kill = 0; kill <= kills; kill++)
            {
                bool check = kill == kills;
                var args = new List<string> { data, resources };
                if (kill > 0)
                    args.Add("--expect-file");
                if (check)
                    args.Add("--check");
                using var child = Start(args);
                var opened = child.StandardOutput.ReadLine();
                var expected = $"opened {acknowledged}";
                var inFlight = $"opened {acknowledged + 1}";
                if (opened != expected && !(kill > 0 && opened == inFlight))
                {
                    child.Kill();
                    return $"{form}, after kill {kill}: expected '{expected}' or '{inFlight}', the child said '{opened}' {child.StandardError.ReadToEnd()}";
                }
                acknowledged = int.Parse(opened!["opened ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                // The store's start sweeps what killed saves left behind (the child's own saves have begun by now).
                if (Directory.GetFiles(data, "*.tmp").Where(f => !f.Contains($".{child.Id}.", StringComparison.Ordinal)).ToArray() is { Length: > 0 } left)
                    return $"{form}, run {kill}: the start left the temporary files of killed saves: {string.Join(", ", left.Select(Path.GetFileName))}";
                if (check)
                {
                    child.WaitForExit();
                    break;
                }

                // Let it finish a few saves, then strike somewhere inside the next one.
                int saves = rng.Next(0, 6);
                for (int i = 0; i < saves; i++)
                {
                    var line = child.StandardOutput.ReadLine();
                    if (line is null || !line.StartsWith("saved ", StringComparison.Ordinal))
                        return $"{form}, run {kill}: the child stopped saving ('{line}') {child.StandardError.ReadToEnd()}";
                    acknowledged = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
                var until = Stopwatch.GetTimestamp() + rng.Next(0, 12_000) * Stopwatch.Frequency / 1_000_000;
                while (Stopwatch.GetTimestamp() < until)
                    Thread.SpinWait(20);
                child.Kill();
                child.WaitForExit();
                if (Directory.GetFiles(data, "*.tmp").Length > 0)
                    struckMidSave++;
                // What the child printed before it died may have been read already or still be in the pipe.
                string? rest;
                while ((rest = child.StandardOutput.ReadLine()) is not null)
                {
                    if (rest.StartsWith("saved ", StringComparison.Ordinal))
                        acknowledged = int.Parse(rest["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            // A kill inside a write leaves its temporary file behind, so they count the kills that struck mid-save.
            return struckMidSave == 0 ? $"{form}: no kill landed inside a save, so nothing was tested" : null;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Process Start(List<string> args)
    {
        var info = new ProcessStartInfo(Path.Combine(ChildFolder, OperatingSystem.IsWindows() ? "SaveCrashChild.exe" : "SaveCrashChild"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the crash child did not start");
    }
}
