using System.Diagnostics;
using System.Globalization;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// Frame cost of the shipped game scene during a week with 10 to 10,000 live notes: once held
/// (notes with a long travel time, no spawns) and once churning (the week's spawner adds a note
/// every second and the oldest is tapped: its lane key goes through the button, the lane check's rays,
/// the sound, the vibration and the animators). Allocations are counted per step on every thread, as
/// they are; spawn steps are compared with the bytes of a bare copy of a note template. Last, the
/// week's end clears 10,000 live notes through the game's own path.
/// </summary>
internal static class GameSceneBench
{
    private const int Samples = 3000;
    private const float Long = 1e6f;

    public static void Run()
    {
        foreach (int n in new[] { 10, 100, 1000, 10000 })
            Held(n);
        foreach (int n in new[] { 10, 100, 1000 })
            Churn(n);
        Clear(10000);
    }

    private static GameScene Filled(int count, float spawnEvery)
    {
        var scene = new GameScene(new Week { maxNote = int.MaxValue, timeNextNote = spawnEvery, durationNote = Long });
        for (int i = scene.Notes.Count; i < count; i++)
            scene.Spawn(i, i * 0.9f / count, Long);
        return scene;
    }

    private static void Held(int count)
    {
        using var scene = Filled(count, Long);
        var (times, bytes, _) = Sample(scene);
        string goal = count == 10000 ? " (goal: median <= 0.3 ms)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene, {scene.Notes.Count} live notes held: step median {Pct(times, 0.5):0.0000} ms, p99 {Pct(times, 0.99):0.0000} ms, bytes per step {bytes.Average():0.#} (max {bytes.Max()}){goal}"));
    }

    private static void Churn(int count)
    {
        // One spawn a second of the week's clock (which follows the song, faster than the frames here); taps keep up with it.
        using var scene = Filled(count, 1f);
        var thinner = new NoteThinner(count);
        var (times, bytes, kinds) = Sample(scene, thinner.Deliver);
        var byKind = Enum.GetValues<StepKind>().ToDictionary(k => k, _ => new List<long>());
        for (int i = 0; i < Samples; i++)
            byKind[kinds[i].Kind].Add(bytes[i]);
        long copy = CopyBytes(scene);
        var quiet = byKind[StepKind.Quiet];
        var tap = byKind[StepKind.Tap];
        var spawn = byKind[StepKind.Spawn];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene, {scene.Notes.Count} live notes churning: step median {Pct(times, 0.5):0.0000} ms, p99 {Pct(times, 0.99):0.0000} ms; " +
            $"{quiet.Count} steady steps allocate max {Max(quiet)} bytes; {tap.Count} tap steps (key to pass) median {Median(tap)} bytes (max {Max(tap)}), " +
            $"median {TimeOf(kinds, StepKind.Tap):0.0000} ms; {spawn.Count} spawn steps median {Median(spawn)} bytes (max {Max(spawn)}), a bare note copy {copy}; " +
            $"{byKind[StepKind.SpawnAndTap].Count} steps did both"));
    }

    /// <summary>The week's end with <paramref name="count"/> live notes: the pass that meets the target removes them all, then the next step.</summary>
    private static void Clear(int count)
    {
        // A small clear first, so the path is compiled.
        ClearOnce(100);
        var clears = new List<double>();
        var nexts = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var (clear, next) = ClearOnce(count);
            clears.Add(clear);
            nexts.Add(next);
        }
        clears.Sort();
        nexts.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene, week's end clearing {count} live notes: {clears[1]:0.00} ms (median of 3; goal <= 5 ms), the step after it {nexts[1]:0.00} ms"));
    }

    private static (double Clear, double Next) ClearOnce(int count)
    {
        using var scene = Filled(count, Long);
        Measure.WarmUp(scene.Step, 60);
        var game = scene.Game;
        game.listWeeks[game.week].maxNote = game.NotesPass + 1;
        long t0 = Stopwatch.GetTimestamp();
        game.NotesPass++;
        double clear = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (scene.Notes.Count != 0)
            throw new InvalidOperationException("the week's end left notes behind");
        t0 = Stopwatch.GetTimestamp();
        scene.Step();
        return (clear, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private enum StepKind { Quiet, Tap, Spawn, SpawnAndTap }

    private static long Max(List<long> values) => values.Count == 0 ? 0 : values.Max();

    private static long Median(List<long> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    private static double TimeOf((StepKind Kind, double Ms)[] kinds, StepKind kind)
    {
        var t = kinds.Where(k => k.Kind == kind).Select(k => k.Ms).Order().ToList();
        return t.Count == 0 ? double.NaN : t[t.Count / 2];
    }

    /// <summary>
    /// Warms up for two seconds of steps, then times each step and counts its bytes on every thread; a
    /// step tapped when the pass counter rose, and spawned when more notes are left than it had less its passes and misses.
    /// </summary>
    private static (double[] Times, long[] Bytes, (StepKind Kind, double Ms)[] Kinds) Sample(GameScene scene, Action? beforeStep = null)
    {
        Measure.WarmUp(() =>
        {
            beforeStep?.Invoke();
            scene.Step();
        });
        var times = new double[Samples];
        var bytes = new long[Samples];
        var kinds = new (StepKind, double)[Samples];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var notes = scene.Notes;
        for (int i = 0; i < Samples; i++)
        {
            int before = notes.Count, passes = scene.Game.NotesPass, misses = scene.Game.NotesMiss;
            beforeStep?.Invoke();
            long b0 = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetTotalAllocatedBytes(precise: true) - b0;
            int passed = scene.Game.NotesPass - passes;
            bool tapped = passed > 0;
            bool spawned = notes.Count - before + passed + (scene.Game.NotesMiss - misses) > 0;
            kinds[i] = (spawned && tapped ? StepKind.SpawnAndTap : spawned ? StepKind.Spawn : tapped ? StepKind.Tap : StepKind.Quiet, times[i]);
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
            long b0 = GC.GetTotalAllocatedBytes(precise: true);
            var copy = SceneObject.Instantiate(game.listNotes[i % game.listNotes.Count], game.noteParent!.Transform);
            runs[i] = GC.GetTotalAllocatedBytes(precise: true) - b0;
            SceneObject.Destroy(copy);
        }
        Array.Sort(runs);
        return runs[runs.Length / 2];
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
