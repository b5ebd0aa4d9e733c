/*
 * Checks the components that mirror the sound and music switches onto other audio sources:
 * AudioState, MusicState and the ExtTest sample panel. Audio announces a switch change through
 * static events, and a follower sets mute on the source of its own object. MusicState also applies
 * the saved switch at its first start, whereas AudioState waits for the next announcement. Tests
 * call Initiate first, since announcements need the manager's sources, and step the world where a
 * component has to start.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class AudioFollowerTests
{
    /// <summary>
    /// Puts the source on an object of its own; the caller adds the follower to that same object,
    /// where it looks for its source.
    /// </summary>
    private static AudioSource Source(string name, bool mute = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.mute = mute;
        return source;
    }

    [Fact]
    public void Followers_follow_announcements_only_while_enabled_and_do_not_catch_up()
    {
        using var a = new AudioWorld();
        a.Initiate();
        var sound = Source("pad");
        var soundFollower = sound.Object.AddComponent<AudioState>();
        var music = Source("loop");
        var musicFollower = music.Object.AddComponent<MusicState>();
        a.Step();

        Audio.instance!.ChangeSound(false);
        Audio.instance.ChangeMusic(false);
        Assert.True(sound.mute && music.mute);

        // Two ways of switching a follower off are covered: the component's own flag for sound,
        // and deactivating the whole object for music.
        soundFollower.Enabled = false;
        music.Object.SetActive(false);
        Audio.instance.ToggleSound();
        Audio.instance.ToggleMusic();
        soundFollower.Enabled = true;
        music.Object.SetActive(true);
        a.Step();

        // Both switches are on again, but that announcement was missed, so the sources stay muted.
        Assert.True(sound.mute && music.mute);
        // This turns the switches off, which can't be told from the old state; the next pair turns
        // them on, and unmuting shows that the followers listen again.
        Audio.instance.ToggleSound();
        Audio.instance.ToggleMusic();
        Assert.True(sound.mute && music.mute);
        Audio.instance.ToggleSound();
        Audio.instance.ToggleMusic();
        Assert.False(sound.mute || music.mute);
    }

    [Fact]
    public void AudioState_keeps_its_own_mute_flag_until_the_next_sound_announcement()
    {
        using var a = new AudioWorld();
        a.Initiate();
        Audio.instance!.ChangeSound(false);
        a.Restart();
        a.Initiate();
        var sound = Source("pad");
        sound.Object.AddComponent<AudioState>();
        // Several frames pass to show that AudioState doesn't pick up the saved switch later
        // either.
        a.Step(3);
        Assert.False(sound.mute);

        // Loading announces the saved value, which is what finally mutes the source.
        Audio.instance!.LoadSoundState();
        Assert.True(sound.mute);
    }

    [Fact]
    public void MusicState_applies_the_saved_switch_at_its_first_start_and_every_music_follower_hears_it()
    {
        using var a = new AudioWorld();
        a.Initiate();
        Audio.instance!.ChangeMusic(false);
        a.Restart();
        a.Initiate();
        var heard = new List<bool>();
        Audio.onMusicStateChanged += heard.Add;
        var loop = Source("loop");
        loop.Object.AddComponent<MusicState>();
        // Adding the component changes nothing yet; the saved switch is applied in the first
        // frame.
        Assert.False(loop.mute);

        a.Step();

        Assert.True(loop.mute && Audio.backgroundMusic!.mute);
        // One announcement for one start, and the manager's own music source is muted along with
        // the loop.
        Assert.Equal([false], heard);
    }

    [Fact]
    public void Followers_whose_source_is_gone_ignore_announcements_and_let_the_others_hear_them()
    {
        using var a = new AudioWorld();
        a.Initiate();
        // One follower never had a source and another loses it after starting, so both kinds of
        // missing source are covered.
        var bare = new SceneObject("bare");
        bare.AddComponent<AudioState>();
        var musicObject = new SceneObject("loop");
        var doomed = musicObject.AddComponent<AudioSource>();
        musicObject.AddComponent<MusicState>();
        a.Step();
        SceneObject.Destroy(doomed);
        a.Step();
        // Added last because handlers run in subscription order: an exception in an earlier
        // follower would keep this one from hearing. It hears without a frame in between, so it
        // subscribes when added.
        var later = Source("later");
        later.Object.AddComponent<AudioState>();

        Audio.instance!.ChangeSound(false);
        Audio.instance.ChangeMusic(false);

        Assert.True(later.mute);
        Assert.Empty(a.World.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void ExtTest_applies_both_switches_at_start_and_A_toggles_music_and_swaps_the_icon_in_one_frame()
    {
        using var a = new AudioWorld();
        a.Initiate();
        Audio.instance!.ChangeSound(false);
        // Two separate sprites, because the assertions compare by reference.
        var on = new Sprite(new Texture("on.png", 1, 1), new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var off = new Sprite(new Texture("off.png", 1, 1), new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var panel = new SceneObject("options");
        var icon = new SceneObject("music icon").AddComponent<Image>();
        var sample = panel.AddComponent<ExtTest>();
        // The fields have to be set before the first frame, when the panel picks its icon.
        sample.musicImg = icon;
        sample.enable = on;
        sample.disable = off;

        a.Step();
        Assert.Same(on, icon.sprite);
        Assert.True(Audio.soundEffect!.mute);
        Assert.False(Audio.backgroundMusic!.mute);

        a.World.Engine.Input.Enqueue(InputEvent.KeyPress(Key.A));
        a.Step();
        Assert.Same(off, icon.sprite);
        Assert.True(Audio.backgroundMusic.mute);
        Assert.False(Audio.Data.instance.enableMusic);

        // Releasing the key must not toggle a second time.
        a.World.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.A));
        a.Step();
        Assert.Same(off, icon.sprite);
    }
}
