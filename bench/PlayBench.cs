using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// Play as the bot plays it, headless on the shipped game scene at 60 steps a second of simulated time:
/// the run of weeks for five minutes, the 30-notes-a-second stream chart for a minute, and a 10,000-note
/// stream chart with holds to its end. Each prints the bytes allocated on the engine's thread per step
/// after a warm-up, how many steps allocated at all, the same for the steps of play alone (begun and ended
/// in one week or chart: the results and panels between plays apart), the collections of each generation, and the step's
/// median and 99th percentile. `play types` also names the types allocated most (the runtime's
/// allocation samples, one about every 100 KB).
/// </summary>
internal static class PlayBench
{
    private const double WarmupSeconds = 30;

    public static void Run(bool types)
    {
        using var sampler = types ? new AllocationSampler() : null;
        Console.WriteLine($"play (headless, shipped game scene, the bot playing, 60 steps a second), {Environment.ProcessorCount} cores, load average {WindowBench.LoadAverage()}");
        Weeks(300);
        var folder = Directory.CreateTempSubdirectory("tunara-bench-play-").FullName;
        try
        {
            var (stream, streamNotes, streamHolds) = StreamChart.Write(Path.Combine(folder, "songs", "Stream"), StreamChart.MeasuresFor(100));
            Chart(stream, $"stream chart ({streamNotes} notes, {streamHolds} holds, 30 a second)", 60);
            var (big, bigNotes, bigHolds) = StreamChart.Write(Path.Combine(folder, "songs", "Big"), StreamChart.MeasuresForNotes(10000));
            Chart(big, $"10,000-note chart ({bigNotes} notes, {bigHolds} holds, 30 a second), to its end", double.PositiveInfinity, goalMs: 0.3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        sampler?.Print();
    }

    private static void Weeks(double seconds)
    {
        using var scene = new GameScene(null);
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        var figures = Play(scene, seconds, () => false);
        Console.WriteLine($"  weeks, {seconds:0} s after {WarmupSeconds:0} s of warm-up: {figures}; bot passes {bot.Tally.Passes}, weeks completed {bot.Tally.WeeksCompleted}");
    }

    private static void Chart(string file, string name, double seconds, double goalMs = double.NaN)
    {
        using var scene = new GameScene(null);
        if (SongLibrary.ForChartFile(file, "Hard", out var why) is not { } found)
            throw new InvalidOperationException($"the bench's chart was refused: {why}");
        var launcher = new SceneObject("Chart launcher").AddComponent<ChartLauncher>();
        launcher.song = found.Song;
        launcher.chart = found.Chart;
        launcher.straightIn = false;
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        var figures = Play(scene, seconds, () => scene.Ui.endGameScreen!.ActiveInHierarchy);
        string goal = double.IsNaN(goalMs) ? "" : string.Create(CultureInfo.InvariantCulture, $" (goal: median <= {goalMs} ms: {(figures.MedianMs <= goalMs ? "met" : "NOT met")})");
        Console.WriteLine($"  {name}: {figures}{goal}; bot passes {bot.Tally.Passes}, misses {bot.Tally.Misses}");
    }

    private readonly record struct Figures(int Steps, double BytesPerStep, long MaxBytes, int AllocatingSteps, int PlaySteps, long PlayBytes, int AllocatingPlaySteps,
        string Collections, double MedianMs, double P99Ms)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Steps} steps, {BytesPerStep:0.0} B per step (max {MaxBytes}), {AllocatingSteps} steps allocated; steps of play (begun and ended in one week or chart): {PlayBytes} B in all, {AllocatingPlaySteps} of {PlaySteps} allocated; GC gen0/1/2 {Collections}, step median {MedianMs:0.0000} ms, p99 {P99Ms:0.0000} ms");
    }

    // The play under way (the controller's count), or null between plays.
    private static int? PlayRunning() =>
        GameControllerTunara.Instance is { gameState: GameState.PLAYING } game && game.IsAlive() ? game.PlayCount : null;

    /// <summary>Warms up, then steps for <paramref name="seconds"/> of play or until <paramref name="over"/>.</summary>
    private static Figures Play(GameScene scene, double seconds, Func<bool> over)
    {
        for (int i = 0; i < WarmupSeconds * 60; i++)
            scene.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var times = new List<double>(1 << 16);
        long total = 0, max = 0, playBytes = 0;
        int allocating = 0, playSteps = 0, allocatingPlay = 0;
        for (int i = 0; i < seconds * 60 && !over(); i++)
        {
            int? play = PlayRunning();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += b;
            max = Math.Max(max, b);
            if (b > 0)
                allocating++;
            if (play is not null && play == PlayRunning())
            {
                playSteps++;
                playBytes += b;
                if (b > 0)
                    allocatingPlay++;
            }
        }
        var collections = $"{GC.CollectionCount(0) - gc[0]} {GC.CollectionCount(1) - gc[1]} {GC.CollectionCount(2) - gc[2]}";
        times.Sort();
        return new Figures(times.Count, total / (double)times.Count, max, allocating, playSteps, playBytes, allocatingPlay, collections, times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]);
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB on a thread), counted by type.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, (int Samples, long Bytes)> _byType = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } n || !n.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            var type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 0;
            lock (_byType)
            {
                var (s, b) = _byType.GetValueOrDefault(type);
                _byType[type] = (s + 1, b + amount);
            }
        }

        public void Print()
        {
            lock (_byType)
            {
                Console.WriteLine("  allocation samples by type (the whole run, warm-ups and set-up included):");
                foreach (var (type, (s, b)) in _byType.OrderByDescending(p => p.Value.Samples).Take(30))
                    Console.WriteLine($"    {s,6} samples, {b / 1024.0 / 1024.0,8:0.0} MB  {type}");
            }
        }
    }
}
