/*
 * Checks how long a debug line stays in the engine's current set: for one frame, for a given
 * number of real seconds, or not at all once the set is full. Each test makes its own TestWorld
 * first, draws through the static DebugDraw and then reads the result from that world's
 * Engine.DebugLines.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class RenderDebugLineTests
{
    private sealed class LateDrawer : Behaviour
    {
        protected override void OnFrame() => DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Green);
    }

    private sealed class FrameProbe(DebugLines lines) : IFrameBackend
    {
        public readonly List<int> Seen = [];
        /// <summary>
        /// Called by the engine as it hands a frame to its backend, so the count is what a renderer
        /// would find in that frame.
        /// </summary>
        public void Frame(Engine engine) => Seen.Add(lines.Current.Length);
    }

    [Fact]
    public void A_line_lives_for_its_frame_or_for_its_seconds_of_real_time()
    {
        using var w = new TestWorld();
        var lines = w.Engine.DebugLines;
        w.Step();
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, seconds: 0.5f);
        Assert.Equal(2, lines.Current.Length);

        Time.Scale = 0; // real time still counts down
        // The white line has no seconds and goes with this frame. The red one has 0.5 - 0.25 =
        // 0.25 s left, which the next step uses up.
        w.Step(1, 0.25f);
        Assert.Equal(Color.Red, Assert.Single(lines.Current.ToArray()).Color);
        w.Step(1, 0.25f);
        Assert.Empty(lines.Current.ToArray());
    }

    [Fact]
    public void Lines_drawn_during_a_frame_reach_that_frames_picture_and_then_go()
    {
        using var w = new TestWorld();
        var probe = new FrameProbe(w.Engine.DebugLines);
        w.Engine.Backend = probe;
        var drawer = new SceneObject("drawer").AddComponent<LateDrawer>();

        w.Step(3);
        drawer.Enabled = false;
        w.Step(2);

        Assert.Equal([1, 1, 1, 0, 0], probe.Seen);
    }

    [Fact]
    public void Lines_beyond_the_cap_are_dropped_with_one_warning()
    {
        using var w = new TestWorld();
        for (int i = 0; i < DebugLines.Capacity + 10; i++)
            DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White);

        Assert.Equal(DebugLines.Capacity, w.Engine.DebugLines.Current.Length);
        Assert.Equal(10, w.Engine.DebugLines.Dropped);
        Assert.Single(w.Log.Of(LogLevel.Warning), m => m.Contains("debug lines"));
    }
}
