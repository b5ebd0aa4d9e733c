using System.Collections.Concurrent;

namespace Tunara.Platform.Tests;

/// <summary>Which engine the facades answer for: the one stepping on the thread, or one made current in the middle of a step from then on.</summary>
public class EngineCurrentTests
{
    private sealed class Probe : Behaviour
    {
        public Func<Engine>? MakeAnother;
        public readonly List<Engine> Seen = [];

        protected override void OnFrame()
        {
            Seen.Add(Engine.Current);
            if (MakeAnother is { } make)
            {
                // Cleared before the call, so the second engine is made once however many frames
                // follow.
                MakeAnother = null;
                make();
                Seen.Add(Engine.Current);
            }
        }
    }

    [Fact]
    public void Worlds_stepping_on_parallel_threads_each_see_their_own()
    {
        var wrong = new ConcurrentBag<int>();
        // Eight worlds share at most four threads at a time, so a thread may serve several in
        // turn; the results go into a concurrent bag for the same reason.
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            using var w = new TestWorld();
            var probe = new SceneObject("probe").AddComponent<Probe>();
            w.Step(200);
            // An empty list counts as wrong too, otherwise a probe that got no frames would pass.
            if (probe.Seen.Count == 0 || probe.Seen.Any(e => !ReferenceEquals(e, w.Engine)))
                wrong.Add(i);
        });
        Assert.Empty(wrong);
    }

    [Fact]
    public async Task After_a_step_the_thread_answers_for_whichever_world_its_next_work_belongs_to()
    {
        // A pool thread that stepped one world goes on to run work of another test's world.
        (Engine Engine, ExecutionContext Context) other = await Task.Run(() =>
        {
            var w = new TestWorld();
            // Captured after the world is made, so the context carries that world's engine as the
            // current one.
            return (w.Engine, ExecutionContext.Capture()!);
        });
        using var a = new TestWorld();
        a.Step();
        Engine? seen = null;
        ExecutionContext.Run(other.Context, _ => seen = Engine.Current, null);
        Assert.Same(other.Engine, seen);
        other.Engine.Dispose();
    }

    [Fact]
    public void An_engine_made_current_inside_a_step_answers_for_the_rest_of_it_and_after()
    {
        using var a = new TestWorld();
        TestWorld? b = null;
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.MakeAnother = () => (b = new TestWorld()).Engine;
        a.Step();
        using (b)
        {
            // The second entry and the check after the step both name b: the end of the step does
            // not put a back.
            Assert.Equal([a.Engine, b!.Engine], probe.Seen);
            Assert.Same(b.Engine, Engine.Current);
        }
    }
}

public class StartupPhasesTests
{
    [Fact]
    public void Milestones_are_kept_once_each_in_the_order_marked_with_their_times_since_the_process_began()
    {
        StartupPhases.Mark("phase-test-first");
        StartupPhases.Mark("phase-test-second");
        StartupPhases.Mark("phase-test-first");
        var marks = StartupPhases.Describe().Split(' ').Where(m => m.StartsWith("phase-test-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["phase-test-first", "phase-test-second"], marks.Select(m => m[..m.IndexOf('=')]));
        var walls = marks.Select(m => double.Parse(m[(m.IndexOf('=') + 1)..m.IndexOf('/')], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The test process has run for a while before its test: the marks lie after its start, in order.
        Assert.True(walls[0] > 0 && walls[0] <= walls[1], string.Join(" ", marks));
    }
}
