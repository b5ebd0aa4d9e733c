/*
 * Checks the order in which closing a panel hides it and plays the sound, when ClearObject removes
 * its object, and which scene is active when a scene switch calls back. Each test builds its own
 * ShellWorld, sets up objects or scene files in it, and steps the engine by hand. Time is
 * therefore counted in frames of 1/64 second and does not depend on how fast the machine is. The
 * world must exist before any scene object is made and is disposed at the end of the test.
 */
using Vexa.SceneManagement;

namespace Shell.Tests;

/// <summary>The close button, the object clearer and the library's scene switch.</summary>
[Collection(ShellStatics.Name)]
public class SmallBehaviourTests
{
    /// <summary>Notes how many button sounds had started when its object went inactive.</summary>
    private sealed class DisableProbe : Behaviour
    {
        public Func<int> Sounds = () => 0;
        public int? SoundsWhenHidden;

        /// <summary>
        /// Only the first reading is kept, so a later deactivation, for example at teardown, cannot
        /// overwrite it.
        /// </summary>
        protected override void OnDisabled() => SoundsWhenHidden ??= Sounds();
    }

    [Fact]
    public void Closing_hides_the_panel_with_its_button_before_the_button_sound_starts()
    {
        using var w = new ShellWorld();
        w.StartAudio();
        var panel = new SceneObject("Panel");
        var probe = panel.AddComponent<DisableProbe>();
        probe.Sounds = () => w.ButtonSounds;
        var close = new SceneObject("Close");
        close.Transform.SetParent(panel.Transform);
        var button = close.AddComponent<Button>();
        close.AddComponent<CloseButton>();
        w.Step();

        button.onClick.Invoke();
        Assert.False(panel.ActiveSelf);
        Assert.False(close.ActiveInHierarchy);
        // The value is nullable, so this fails both when a sound had already started and when
        // OnDisabled never ran (null).
        Assert.Equal(0, probe.SoundsWhenHidden);
        Assert.Equal(1, w.ButtonSounds);
    }

    [Fact]
    public void A_close_button_without_a_panel_warns_and_does_nothing_else()
    {
        using var w = new ShellWorld();
        w.StartAudio();
        var close = new SceneObject("Lonely Close");
        close.AddComponent<Button>();
        var behaviour = close.AddComponent<CloseButton>();
        w.Step();
        // Called directly instead of through the button's onClick, on a root object, which has no
        // parent to hide.
        behaviour.OnClickCloseButton();
        Assert.True(close.ActiveSelf);
        Assert.Equal(0, w.ButtonSounds);
        Assert.Equal(["CloseButton on 'Lonely Close' has no parent panel to close."], w.Log.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0f, 2f, 2f)]
    [InlineData(1.5f, null, 1.5f)]
    [InlineData(0.5f, 2f, 0.5f)]
    public void An_object_is_cleared_after_its_time_or_its_particle_effect(float time, float? effectDuration, float expected)
    {
        using var w = new ShellWorld();
        var o = new SceneObject("Sparks");
        if (effectDuration is { } d)
            o.AddComponent<ParticleEffect>().duration = d;
        var clear = o.AddComponent<ClearObject>();
        clear.time = time;
        w.Step();
        Assert.Equal(expected, clear.time);
        // Run rounds to whole frames. For 2 seconds it steps 125, which with the one above makes
        // 126 frames or about 1.97 seconds; the 6 frames of the next run reach about 2.06, just
        // past the limit.
        w.Run(expected - 0.05f);
        Assert.True(o.IsAlive());
        w.Run(0.1f);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Clearing_waits_on_scaled_time_and_without_time_or_effect_it_warns_and_keeps_the_object()
    {
        using var w = new ShellWorld();
        var slow = new SceneObject("Slow");
        slow.AddComponent<ClearObject>().time = 1;
        var bare = new SceneObject("Bare");
        bare.AddComponent<ClearObject>();
        w.Step();
        // At half speed the 96 frames of the first run add only 0.75 scaled seconds, so an object
        // with time 1 must still live. The 38 frames after that add about 0.3 and pass the limit.
        Time.Scale = 0.5f;
        w.Run(1.5f);
        Assert.True(slow.IsAlive());
        w.Run(0.6f);
        Assert.False(slow.IsAlive());
        Assert.True(bare.IsAlive());
        Assert.Equal(["ClearObject on 'Bare' has time 0 and no particle effect to take a duration from; the object stays."], w.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_library_scene_switch_runs_its_callback_before_the_switch_by_name_or_index()
    {
        using var w = new ShellWorld();
        w.WriteScenes(("A", SceneJson.Marker("a")), ("B", SceneJson.Marker("b")));
        w.Engine.LoadScene("A");
        var seen = new List<string>();
        SceneManager.LoadScene("B", () => seen.Add(Scenes.Active.Name));
        w.Step();
        // Indexes follow the order given to WriteScenes, so 0 is A and 1 is B. This callback
        // seeing B also proves that the earlier switch by name took effect.
        SceneManager.LoadScene(0, () => seen.Add(Scenes.Active.Name));
        w.Step();
        SceneManager.LoadScene(1, null);
        w.Step();
        Assert.Equal(["A", "B"], seen);
        Assert.Equal("B", Scenes.Active.Name);
    }
}
