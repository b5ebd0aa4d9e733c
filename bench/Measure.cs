using System.Diagnostics;

namespace Tunara.Bench;

/// <summary>Timing and allocation figures of a repeated action: median, 99th percentile, bytes per call.</summary>
internal static class Measure
{
    public readonly record struct Figures(double MedianMs, double P99Ms, double BytesPerCall)
    {
        public override string ToString() => $"median {MedianMs:0.0000} ms, p99 {P99Ms:0.0000} ms, {BytesPerCall:0.#} bytes allocated per call";
    }

    /// <summary>Runs the action for warm-up, then samples it; allocations are counted on this thread.</summary>
    public static Figures Run(Action action, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++)
            action();
        var times = new double[samples];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Figures(times[samples / 2], times[(int)(samples * 0.99)], bytes / (double)samples);
    }
}
