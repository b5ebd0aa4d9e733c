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
    // A mark costs a clock read and the CPU count: nothing of the process's start time (the process table,
    // the local time zone) is looked up on the start's way, only when the marks are described.
    private static readonly List<(string Name, long Timestamp, double CpuMs)> Marks = [];

    /// <summary>Records a milestone once; later marks of the same name are ignored.</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        // The runtime's own count: no process object is made and read for each mark of the start.
        double cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        lock (Marks)
        {
            foreach (var m in Marks)
            {
                if (m.Name == name)
                    return;
            }
            Marks.Add((name, now, cpu));
        }
    }

    /// <summary>"name=wall/cpu …" in milliseconds, in the order marked; empty when nothing was marked.</summary>
    public static string Describe()
    {
        var s = new StringBuilder();
        lock (Marks)
        {
            // How long the process had run as the clock read now: a mark's wall time is that less its age.
            double sinceStart = SinceProcessStart().TotalMilliseconds;
            long now = Stopwatch.GetTimestamp();
            foreach (var (name, timestamp, cpu) in Marks)
            {
                double wall = sinceStart - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
                s.Append(CultureInfo.InvariantCulture, $"{(s.Length > 0 ? " " : "")}{name}={wall:0}/{cpu:0}");
            }
        }
        return s.ToString();
    }

    private static TimeSpan SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetElapsedTime(Marks.Count > 0 ? Marks[0].Timestamp : Stopwatch.GetTimestamp());
        }
    }
}
