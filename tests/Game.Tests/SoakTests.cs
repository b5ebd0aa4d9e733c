using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The bot plays the fixture game for a long stretch of game time at full speed. TUNARA_SOAK_MINUTES sets
/// the game time (default 20 minutes; the long soak is 120). Its memory samples are of the whole process,
/// so it has a collection of its own that runs with nothing beside it, and it compares the halves' medians:
/// a leak raises every later sample, while a stray allocation elsewhere in the process (a finalizer, the
/// runner) lifts one. The test runner also keeps about 280 KB of its own reflection caches from a moment
/// about a second of wall time into the run, which lifts every sample after it once: that one step, the
/// largest rise between two samples, is taken out before the halves are compared, wherever the speed of the
/// build (Debug or Release) puts it.
/// </summary>
[Collection(Name)]
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_long_bot_run_keeps_objects_routines_and_memory_flat_and_accounts_for_every_note()
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("TUNARA_SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 20f;
        using var w = new GameWorld(seed: 3);
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.missRate = 0.35f;
        var samples = new List<(int Objects, int Routines, long Bytes)>();
        int chunks = 20;
        for (int i = 0; i < chunks; i++)
        {
            w.Run(minutes * 60 / chunks);
            // The recording audio backend, the bridge's call record and the captured log keep what happened;
            // they are the test's, not the game's.
            w.Audio.ClearEvents();
            w.Engine.Android.ClearCalls();
            Assert.Empty(w.Log.Of(LogLevel.Error));
            w.Log.Clear();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples.Add((w.Engine.LiveObjectCount, w.Engine.LiveRoutineCount, GC.GetTotalMemory(false)));
        }
        var t = bot.Tally;
        var report = $"{t}; seen passed {t.SeenPassed}, missed {t.SeenMissed}, removed {t.SeenRemoved}; samples " +
            string.Join(" ", samples.Select(s => $"{s.Objects}/{s.Routines}/{s.Bytes / 1024}K"));

        output.WriteLine(report);

        // Every note spawned left exactly once, as passed, missed or removed, and the game's counters agree.
        int live = w.LiveNotes().Count;
        Assert.True(t.SeenPassed + t.SeenMissed + t.SeenRemoved + live == t.Spawned, report);
        Assert.True(t.SeenPassed == t.Passes, report);
        Assert.True(t.SeenMissed == t.Misses, report);
        Assert.True(t.WeeksCompleted > 10 && t.RunsLost > 0, report);

        // Flat: the second half never holds more than the first half did, give or take a week's notes.
        var flat = WithoutLargestStep(samples);
        var first = flat.Take(chunks / 2).ToList();
        var second = flat.Skip(chunks / 2).ToList();
        Assert.True(second.Max(s => s.Objects) <= first.Max(s => s.Objects) + 40, report);
        Assert.True(second.Max(s => s.Routines) <= first.Max(s => s.Routines) + 40, report);
        Assert.True(Median(second) <= Median(first) + 256 * 1024, report);
    }

    /// <summary>The samples with the largest rise of memory between two of them taken off every sample from it on.</summary>
    internal static List<(int Objects, int Routines, long Bytes)> WithoutLargestStep(List<(int Objects, int Routines, long Bytes)> samples)
    {
        int at = 0;
        long step = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            if (samples[i].Bytes - samples[i - 1].Bytes > step)
                (at, step) = (i, samples[i].Bytes - samples[i - 1].Bytes);
        }
        return [.. samples.Select((s, i) => i >= at && step > 0 ? s with { Bytes = s.Bytes - step } : s)];
    }

    private static long Median(List<(int Objects, int Routines, long Bytes)> samples) =>
        samples.Select(s => s.Bytes).Order().ElementAt(samples.Count / 2);

    public const string Name = "soak";
}

/// <summary>Non-parallel collections run one at a time after the parallel ones: nothing runs beside the soak.</summary>
[CollectionDefinition(SoakTests.Name, DisableParallelization = true)]
public sealed class SoakCollection;
