using System.Diagnostics;

namespace Tunara.Bench;

/// <summary>Timing and allocation figures of a repeated action: median, 99th percentile, bytes per call.</summary>
internal static class Measure
{
    /// <summary>Seconds an action is repeated before sampling, so the JIT's tiers have settled (600 calls did not).</summary>
    public const double WarmupSeconds = 2;

    public readonly record struct Figures(double MedianMs, double P99Ms, double BytesPerCall)
    {
        public override string ToString() => $"median {MedianMs:0.0000} ms, p99 {P99Ms:0.0000} ms, {BytesPerCall:0.#} bytes allocated per call (all threads)";
    }

    /// <summary>Repeats an action for at least <see cref="WarmupSeconds"/> and <paramref name="minWarmup"/> calls.</summary>
    public static void WarmUp(Action action, int minWarmup = 600)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < minWarmup || sw.Elapsed.TotalSeconds < WarmupSeconds; i++)
            action();
    }

    /// <summary>
    /// Warms the action up, then samples it. Allocations are counted on every thread of the process
    /// (a store's workers allocate on their own threads), precisely, over the whole sample.
    /// </summary>
    public static Figures Run(Action action, int samples, int minWarmup = 600)
    {
        WarmUp(action, minWarmup);
        var times = new double[samples];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(times);
        return new Figures(times[samples / 2], times[(int)(samples * 0.99)], bytes / (double)samples);
    }
}
