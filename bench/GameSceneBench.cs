using System.Diagnostics;
using System.Globalization;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// Frame cost of the shipped game scene during a week with 10, 100 and 1,000 live notes: once held
/// (notes with a long travel time, no spawns) and once churning (the week's spawner adds a note
/// every 0.1 s and the oldest is passed inside the frame). Allocations are counted per step, and
/// the steps that spawn a note are compared with the bytes of a bare copy of a note template.
/// </summary>
internal static class GameSceneBench
{
    private const int Warmup = 600;
    private const int Samples = 3000;
    private const float Long = 1e6f;

    public static void Run()
    {
        foreach (int n in new[] { 10, 100, 1000 })
        {
            Held(n);
            Churn(n);
        }
    }

    private static void Held(int count)
    {
        using var scene = new GameScene(new Week { maxNote = int.MaxValue, timeNextNote = Long, durationNote = Long });
        for (int i = scene.Notes.Count; i < count; i++)
            scene.Spawn(i, i * 0.9f / count, Long);
        var (times, bytes, _) = Sample(scene);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene, {scene.Notes.Count} live notes held: step median {Pct(times, 0.5):0.0000} ms, p99 {Pct(times, 0.99):0.0000} ms, bytes per step {bytes.Average():0.#} (max {bytes.Max()})"));
    }

    private static void Churn(int count)
    {
        using var scene = new GameScene(new Week { maxNote = int.MaxValue, timeNextNote = 0.1f, durationNote = Long });
        for (int i = scene.Notes.Count; i < count; i++)
            scene.Spawn(i, i * 0.9f / count, Long);
        new SceneObject("Thinner").AddComponent<NoteThinner>().Keep = count;
        var (times, bytes, kinds) = Sample(scene);
        var quiet = new List<long>();
        var passing = new List<long>();
        var spawning = new List<long>();
        for (int i = 0; i < Samples; i++)
            (kinds[i] switch { StepKind.Spawn => spawning, StepKind.Pass => passing, _ => quiet }).Add(bytes[i]);
        long copy = CopyBytes(scene);
        spawning.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene, {scene.Notes.Count} live notes churning: step median {Pct(times, 0.5):0.0000} ms, p99 {Pct(times, 0.99):0.0000} ms; " +
            $"{quiet.Count} steady steps allocate max {Max(quiet)} bytes; {passing.Count} pass steps max {Max(passing)} bytes; " +
            $"{spawning.Count} spawn steps median {spawning[spawning.Count / 2]} bytes (max {Max(spawning)}), a bare note copy {copy}"));
    }

    private enum StepKind { Quiet, Pass, Spawn }

    private static long Max(List<long> values) => values.Count == 0 ? 0 : values.Max();

    /// <summary>Times each step and counts its bytes; a step spawned when the last note is a new one, and passed when the first one went.</summary>
    private static (double[] Times, long[] Bytes, StepKind[] Kinds) Sample(GameScene scene)
    {
        for (int i = 0; i < Warmup; i++)
            scene.Step();
        var times = new double[Samples];
        var bytes = new long[Samples];
        var kinds = new StepKind[Samples];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var notes = scene.Notes;
        for (int i = 0; i < Samples; i++)
        {
            var first = notes.Count > 0 ? notes[0] : null;
            var last = notes.Count > 0 ? notes[^1] : null;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            kinds[i] = notes.Count > 0 && !ReferenceEquals(notes[^1], last) ? StepKind.Spawn
                : notes.Count > 0 && !ReferenceEquals(notes[0], first) ? StepKind.Pass
                : StepKind.Quiet;
        }
        Array.Sort(times);
        return (times, bytes, kinds);
    }

    /// <summary>Median bytes of one copy of a note template, made and destroyed outside a frame.</summary>
    private static long CopyBytes(GameScene scene)
    {
        var game = scene.Game;
        var runs = new long[21];
        for (int i = 0; i < runs.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var copy = SceneObject.Instantiate(game.listNotes[i % game.listNotes.Count], game.noteParent!.Transform);
            runs[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            SceneObject.Destroy(copy);
        }
        Array.Sort(runs);
        return runs[runs.Length / 2];
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
