using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tunara.Platform;

/// <summary>
/// Milestones of the process's start, each with the wall time since the process was made and the CPU
/// time the process had used by then (load on the machine stretches the first, hardly the second).
/// The app marks the steps up to its first presented frame; <c>--frame-stats</c> prints them.
/// </summary>
public static class StartupPhases
{
    private static readonly List<(string Name, double WallMs, double CpuMs)> Marks = [];
    private static readonly DateTime ProcessStart = StartOfProcess();

    /// <summary>Records a milestone once; later marks of the same name are ignored.</summary>
    public static void Mark(string name)
    {
        double wall = (DateTime.Now - ProcessStart).TotalMilliseconds;
        // The runtime's own count: no process object is made and read for each mark of the start.
        double cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        lock (Marks)
        {
            foreach (var m in Marks)
            {
                if (m.Name == name)
                    return;
            }
            Marks.Add((name, wall, cpu));
        }
    }

    /// <summary>"name=wall/cpu …" in milliseconds, in the order marked; empty when nothing was marked.</summary>
    public static string Describe()
    {
        var s = new StringBuilder();
        lock (Marks)
        {
            foreach (var (name, wall, cpu) in Marks)
                s.Append(CultureInfo.InvariantCulture, $"{(s.Length > 0 ? " " : "")}{name}={wall:0}/{cpu:0}");
        }
        return s.ToString();
    }

    private static DateTime StartOfProcess()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }
}
