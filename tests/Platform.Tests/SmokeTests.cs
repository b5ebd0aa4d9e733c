/*
 * Steps a fresh world three times and expects a component's frame hook to run once per step, the
 * first one included.
 */
using Tunara.Platform;

namespace Tunara.Platform.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_behaviour_gets_frame_calls()
    {
        using var w = new TestWorld();
        var c = new SceneObject("o").AddComponent<Counter>();
        w.Step(3);
        Assert.Equal(3, c.Frames);
    }
}
