/*
 * Drives SimpleAnimation and its image, sprite and mesh kinds through simulated engine frames and
 * checks which frame is drawn when. The stepping tests record frame indices with a Recorder,
 * advance the world by whole or almost whole periods, and compare the indices and callback counts.
 * A rewind itself draws nothing: the first draw comes one period later and shows the frame after
 * the starting one. The remaining tests look at the real drawing components and at the errors
 * logged when a component or the frames are missing.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class ToolkitAnimationTests
{
    /// <summary>Draws nothing; writes down each frame it is asked to draw.</summary>
    public sealed class Recorder : SimpleAnimation
    {
        public readonly List<int> Drawn = [];
        /// <summary>
        /// Runs once per step, after currentFrame has moved, so Drawn holds the new index. With a
        /// single frame the index does not change, yet the step is still recorded as 0.
        /// </summary>
        protected override void OnFrameChange() => Drawn.Add(currentFrame);
    }

    // 4 frames a second: 16 engine frames of 1/64 s make one period, exact in binary floating point.
    private const int Rate = 4;
    /// <summary>
    /// Has to change together with Rate: 64 engine frames a second / 4 = 16.
    /// </summary>
    private const int FramesPerPeriod = 16;

    private static Sprite[] Sprites(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Sprite(new Texture($"f{i}.png", 8, 8), new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f), assetPath: $"f{i}"))];

    /// <summary>
    /// The object stays inactive while the fields are set, because enabling is what rewinds and
    /// starts the first period. Reverse decides where that rewind lands: on frame 0, or on the last
    /// frame when it is true.
    /// </summary>
    private static Recorder Animation(int frames, bool loop = false, bool reverse = false, int rate = Rate)
    {
        var obj = new SceneObject("anim");
        obj.SetActive(false);
        var a = obj.AddComponent<Recorder>();
        a.Frames = [.. Sprites(frames)];
        a.frameRate = rate;
        a.Loop = loop;
        a.Reverse = reverse;
        obj.SetActive(true);
        return a;
    }

    /// <summary>
    /// Frame 0 and the last frame both count as ends, whichever way the animation runs. Looping
    /// four frames forwards draws 1, 2, 3, 0, 1, 2 and calls back at 3 and at 0, hence 2. Without
    /// Loop the run halts at the first end it reaches, so later periods draw nothing. With one
    /// frame each step is an end, which gives 6 callbacks in six periods.
    /// </summary>
    public static TheoryData<int, bool, bool, int[], int> Steps => new()
    {
        // frames, loop, reverse, drawn over six periods, end callbacks
        { 4, false, false, [1, 2, 3], 1 },
        { 4, true, false, [1, 2, 3, 0, 1, 2], 2 },
        { 4, true, true, [2, 1, 0, 3, 2, 1], 2 },
        { 4, false, true, [2, 1, 0], 1 },
        { 1, false, false, [0], 1 },
        { 1, true, false, [0, 0, 0, 0, 0, 0], 6 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Steps_from_a_rewind_draw_the_next_frames_and_call_back_at_the_end_frames(int frames, bool loop, bool reverse, int[] drawn, int completes)
    {
        using var w = new VexaWorld();
        var a = Animation(frames, loop, reverse);
        int ends = 0;
        a.OnComplete(() => ends++);
        w.Step(6 * FramesPerPeriod);
        Assert.Equal(drawn, a.Drawn);
        Assert.Equal(completes, ends);
    }

    [Fact]
    public void The_first_step_comes_one_period_after_enabling_and_each_period_runs_from_the_last_step()
    {
        using var w = new VexaWorld();
        var a = Animation(4, loop: true);
        w.Step(FramesPerPeriod - 1);
        Assert.Empty(a.Drawn);
        w.Step();
        Assert.Equal([1], a.Drawn);
        // A long frame is not made up for: the next period starts where that late step happened.
        w.Step(1, delta: 0.5f);
        w.Step(FramesPerPeriod - 1);
        // The 0.5 s frame spans two periods, so catching up would already have added frame 3 here.
        Assert.Equal([1, 2], a.Drawn);
        w.Step();
        Assert.Equal([1, 2, 3], a.Drawn);

        // Enabling again rewinds and waits a whole period once more.
        a.Enabled = false;
        a.Enabled = true;
        w.Step(FramesPerPeriod - 1);
        Assert.Equal(3, a.Drawn.Count);
        w.Step();
        Assert.Equal([1, 2, 3, 1], a.Drawn);
    }

    /// <summary>
    /// A negative rate leaves no waiting time between steps, whatever its size: -1 and -30 both
    /// draw in each of the five engine frames. The test for missing components relies on this to
    /// get a step out of a single frame.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 5)]
    [InlineData(-30, 5)]
    public void A_rate_of_zero_never_steps_and_a_negative_rate_steps_every_engine_frame(int rate, int draws)
    {
        using var w = new VexaWorld();
        var a = Animation(4, loop: true, rate: rate);
        w.Step(5);
        Assert.Equal(draws, a.Drawn.Count);
    }

    [Fact]
    public void Restart_calls_back_before_the_next_step_and_stop_and_play_continue_from_the_rewind()
    {
        using var w = new VexaWorld();
        var a = Animation(4);
        var calls = new List<string>();
        a.OnComplete(() => calls.Add("end"));
        a.OnRestart(() => calls.Add("restart"));
        w.Step(2 * FramesPerPeriod);
        Assert.Equal([1, 2], a.Drawn);

        a.Restart();
        // The restart callback runs inside the Restart call, before any engine frame passes.
        Assert.Equal(["restart"], calls);
        w.Step(FramesPerPeriod);
        Assert.Equal([1, 2, 1], a.Drawn);

        a.Stop();
        w.Step(2 * FramesPerPeriod);
        Assert.Equal(3, a.Drawn.Count);
        // Stop has rewound to frame 0, so the three periods after Play draw 1, 2 and 3, and the
        // run halts there with its first end callback.
        a.Play();
        w.Step(3 * FramesPerPeriod);
        Assert.Equal([1, 2, 1, 1, 2, 3], a.Drawn);
        Assert.Equal(["restart", "end"], calls);

        // Stopped on the last frame, Play wraps to the first, which is an end frame too.
        a.Play();
        // Three periods pass but only one frame is drawn, since without Loop the end frame 0 halts
        // the run again.
        w.Step(3 * FramesPerPeriod);
        Assert.Equal([1, 2, 1, 1, 2, 3, 0], a.Drawn);
        Assert.Equal(["restart", "end", "end"], calls);

        a.Pause();
        a.Play();
        w.Step(FramesPerPeriod);
        Assert.Equal(1, a.Drawn[^1]);
    }

    [Fact]
    public void Without_play_on_enable_nothing_steps_until_play()
    {
        using var w = new VexaWorld();
        var obj = new SceneObject("anim");
        obj.SetActive(false);
        var a = obj.AddComponent<Recorder>();
        a.Frames = [.. Sprites(3)];
        a.frameRate = Rate;
        // Must be set before the object is activated, because activation would otherwise start the
        // animation.
        a.playOnEnable = false;
        obj.SetActive(true);
        w.Step(2 * FramesPerPeriod);
        Assert.Empty(a.Drawn);
        a.Play();
        w.Step(FramesPerPeriod);
        Assert.Equal([1], a.Drawn);
    }

    public static TheoryData<string> Kinds => new() { "image", "sprite", "mesh" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_puts_the_current_frame_on_its_own_drawing_component(string kind)
    {
        using var w = new VexaWorld();
        var obj = new SceneObject(kind);
        obj.SetActive(false);
        var shared = new Material("shared");
        // A delegate rather than a value, so that each check reads the component as it stands
        // after the steps just taken.
        Func<object?> shown;
        SimpleAnimation a;
        switch (kind)
        {
            case "image":
                var image = obj.AddComponent<Image>();
                a = obj.AddComponent<ImageAnimation>();
                shown = () => image.sprite;
                break;
            case "sprite":
                var sr = obj.AddComponent<SpriteRenderer>();
                a = obj.AddComponent<SpriteAnimation>();
                shown = () => sr.sprite;
                break;
            default:
                var mr = obj.AddComponent<MeshRenderer>();
                mr.sharedMaterial = shared;
                a = obj.AddComponent<MeshAnimation>();
                shown = () => mr.material.mainTexture;
                break;
        }
        var sprites = Sprites(3);
        a.Frames = [.. sprites];
        a.frameRate = Rate;
        a.Loop = true;
        obj.SetActive(true);

        // One period shows frame 1. The two periods further down pass frame 2 and wrap to frame 0,
        // so the component is checked across the wrap as well.
        w.Step(FramesPerPeriod);
        // The mesh kind puts the sprite's texture on the material, so that texture, not the
        // sprite, is the object to compare with.
        object expected1 = kind == "mesh" ? sprites[1].Texture : sprites[1];
        Assert.Same(expected1, shown());
        w.Step(2 * FramesPerPeriod);
        object expected0 = kind == "mesh" ? sprites[0].Texture : sprites[0];
        Assert.Same(expected0, shown());
        // The mesh draws through its own material instance; the shared one keeps its look.
        Assert.Null(shared.mainTexture);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_drawing_component_or_an_empty_list_fails_the_step_with_an_error()
    {
        using var w = new VexaWorld();
        var noRenderer = new SceneObject("bare").AddComponent<SpriteAnimation>();
        // With -1 the step comes on the next engine frame, so the single Step below is enough. The
        // object is already active here, so rate and frames are set after enabling.
        noRenderer.frameRate = -1;
        noRenderer.Frames = [.. Sprites(2)];
        var empty = new SceneObject("empty");
        empty.AddComponent<SpriteRenderer>();
        var none = empty.AddComponent<SpriteAnimation>();
        none.frameRate = -1;
        w.Step();
        var errors = w.Log.Of(LogLevel.Error);
        // The missing renderer gives the NullReferenceException and the empty frame list the
        // ArgumentOutOfRangeException. Both are logged in the same engine frame, so a failing
        // component does not keep the other from running.
        Assert.Contains(errors, e => e.Contains(nameof(NullReferenceException)));
        Assert.Contains(errors, e => e.Contains(nameof(ArgumentOutOfRangeException)));
    }
}
