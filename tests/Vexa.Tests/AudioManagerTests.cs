/*
 * Tests the Audio manager: setting up its two sources, playing clips by key, keeping the sound and
 * music switches and surviving scene changes. AudioWorld writes the asset, Initiate places the
 * initiator that creates the sources, and the backend records the plays for comparison. A switch
 * lives in saved data and is separate from a source's mute flag; ChangeSound, the toggles and the
 * Load methods bring the two together and raise an event. Restart ends one run and begins the
 * next, so tests can tell what is saved from what has to be loaded again.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class AudioManagerTests
{
    [Fact]
    public void Init_creates_two_persistent_sources_with_their_settings_and_starts_nothing()
    {
        using var a = new AudioWorld(asset =>
        {
            asset.musicSetting = new AudioSetting { audioClip = null, playOnAwake = true, loop = true, volume = 0.5f, pitch = 0.9f, stereoPan = -0.25f, priority = 10, mute = true };
            asset.soundSetting = new AudioSetting { playOnAwake = false, volume = 0.75f, spatialBlend = 0.5f, preverbZoneMix = 0.3f, bypassReverbZones = true };
        });
        // The clip can't be set in the callback above, because it needs the world that is still
        // being constructed there. It must be in place before Initiate copies the settings to the
        // sources.
        a.Asset.musicSetting.audioClip = a.Clip("loop");
        a.Initiate();

        var effect = Audio.soundEffect!;
        var music = Audio.backgroundMusic!;
        Assert.Equal((Audio.SoundEffectName, Audio.BackgroundMusicName), (effect.Name, music.Name));
        Assert.True(effect.Object.IsPersistent && music.Object.IsPersistent);
        // The setting spelled preverbZoneMix ends up in the source's reverbZoneMix.
        Assert.Equal((0.75f, 0.5f, 0.3f, true, false), (effect.volume, effect.spatialBlend, effect.reverbZoneMix, effect.bypassReverbZones, effect.playOnAwake));
        Assert.Equal(("loop", true, 0.5f, 0.9f, -0.25f, 10, true), (music.clip!.Name, music.loop, music.volume, music.pitch, music.panStereo, music.priority, music.mute));
        // Nothing plays although the music has a clip and playOnAwake set.
        Assert.Empty(a.Backend.Plays);
        Assert.Contains(a.World.Log.Messages, m => m.Contains("----------Audio---------- Initialized"));
    }

    [Fact]
    public void Play_plays_the_first_clip_of_a_key_as_overlapping_one_shots_and_ignores_keys_without_one()
    {
        using var a = new AudioWorld(asset =>
        {
            // The argument is evaluated before the insert, so Single still finds one entry for Up;
            // run afterwards it would find two and throw.
            asset.audioList.Insert(0, new AudioInfo { key = AudioList.Up, clip = asset.audioList.Single(i => i.key == AudioList.Up).clip });
            asset.audioList.Add(new AudioInfo { key = AudioList.Up, clip = null });
            // Leaves Miss with entries that have no clip, so the key is present but has nothing to
            // play.
            asset.audioList.RemoveAll(i => i.key == AudioList.Miss);
            asset.audioList.Add(new AudioInfo { key = AudioList.Miss, clip = null });
            asset.audioList.Add(new AudioInfo { key = AudioList.Miss });
            asset.soundSetting.volume = 0.5f;
        });
        // A later entry of a key that is already registered must never play.
        a.Asset.audioList.Add(new AudioInfo { key = AudioList.Btn, clip = a.Clip("other") });
        a.Initiate();

        Audio.Play(AudioList.Up, 1f);
        Audio.Play(AudioList.Up, 0.5f);
        Audio.Play(AudioList.Btn, 1f);
        Audio.Play(AudioList.Miss, 1f);
        // A value outside the enum is ignored in the same way as a key without a clip.
        Audio.Play((AudioList)42, 1f);

        Assert.Equal(["up", "up", "btn"], a.Played);
        // The volume passed to Play is multiplied by the source's 0.5, so 1 gives 0.5 and 0.5
        // gives 0.25.
        Assert.Equal([0.5f, 0.25f, 0.5f], a.Backend.Plays.Select(p => p.Settings.Volume));
        // Three voices at once show that a new sound doesn't cut off the one before it.
        Assert.Equal(3, Audio.soundEffect!.VoiceCount);
        Assert.Empty(a.World.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Play_ignores_the_sound_switch_and_plays_on_the_muted_source()
    {
        using var a = new AudioWorld();
        a.Initiate();
        Audio.instance!.ChangeSound(false);

        Audio.Play(AudioList.Left, 1f);

        var play = Assert.Single(a.Backend.Plays);
        Assert.Equal("left", play.Clip);
        // The play still reaches the backend; silence comes from the source's mute flag and not
        // from skipping the call.
        Assert.True(play.Settings.Mute);
    }

    [Fact]
    public void The_shipped_asset_maps_every_key_to_its_sound()
    {
        using var a = new AudioWorld(shipped: true);
        a.Initiate();
        // Plays follow the order of the enum values, and the list below has to match it. A new
        // AudioList member needs a clip in the shipped asset and a name in that list.
        foreach (var key in Enum.GetValues<AudioList>())
            Audio.Play(key, 1f);

        Assert.Equal(["victory", "button", "lane_left", "lane_up", "lane_down", "lane_right", "miss"], a.Played);
        Assert.All(a.Asset.audioList, i => Assert.True(i.clip!.Length > 0, i.clip.Name));
        Assert.True(Audio.backgroundMusic!.loop);
        Assert.False(Audio.soundEffect!.loop);
    }

    [Fact]
    public void A_fresh_install_has_both_switches_on_and_loading_them_unmutes_the_sources()
    {
        // The sources start muted by the asset, so that unmuting by the Load methods can be seen.
        using var a = new AudioWorld(asset => asset.soundSetting.mute = asset.musicSetting.mute = true);
        a.Initiate();
        Assert.True(Audio.Data.instance.enableSound && Audio.Data.instance.enableMusic);

        Audio.instance!.LoadSoundState();
        Audio.instance.LoadMusicState();

        Assert.False(Audio.soundEffect!.mute || Audio.backgroundMusic!.mute);
    }

    [Fact]
    public void A_switch_change_is_saved_at_quit_and_reaches_the_source_of_the_next_run_only_when_loaded()
    {
        using var a = new AudioWorld();
        a.Initiate();
        Audio.instance!.ChangeSound(false);
        Assert.True(Audio.soundEffect!.mute);

        // The switch is written when the run ends, so the next run reads it back from storage.
        a.Restart();
        Assert.False(Audio.Data.instance.enableSound);
        Assert.True(Audio.Data.instance.enableMusic);
        a.Initiate();
        // A new source takes its mute flag from the asset, so the saved switch has no effect until
        // LoadSoundState.
        Assert.False(Audio.soundEffect!.mute);

        Audio.instance!.LoadSoundState();
        Assert.True(Audio.soundEffect.mute);
    }

    [Fact]
    public void ToggleMusic_twice_mutes_then_unmutes_and_announces_false_then_true_in_subscription_order()
    {
        using var a = new AudioWorld();
        a.Initiate();
        var heard = new List<string>();
        // Reads the mute flag inside the handler: "first False True" means the switch went off and
        // the source was already muted when the event was raised.
        Audio.onMusicStateChanged += on => heard.Add($"first {on} {Audio.backgroundMusic!.mute}");
        Audio.onMusicStateChanged += on => heard.Add($"second {on}");
        // Would add a line if toggling music also announced sound; the expected list has none.
        Audio.onSoundStateChanged += on => heard.Add($"sound {on}");

        Audio.instance!.ToggleMusic();
        Assert.True(Audio.backgroundMusic!.mute);
        Audio.instance.ToggleMusic();

        Assert.False(Audio.backgroundMusic.mute);
        Assert.Equal(["first False True", "second False", "first True False", "second True"], heard);
    }

    [Fact]
    public void ChangeSound_to_the_same_value_still_sets_the_flag_and_announces()
    {
        using var a = new AudioWorld();
        a.Initiate();
        var heard = new List<bool>();
        Audio.onSoundStateChanged += heard.Add;
        // Puts the flag at odds with the switch, which is on by default. ChangeSound(true) then
        // changes no switch, yet must still correct the flag.
        Audio.soundEffect!.mute = true;

        Audio.instance!.ChangeSound(true);

        Assert.False(Audio.soundEffect.mute);
        Assert.Equal([true], heard);
    }

    [Fact]
    public void A_second_initiator_in_a_later_scene_is_destroyed_and_no_second_pair_of_sources_appears()
    {
        using var a = new AudioWorld();
        a.World.WriteResource("scenes/build.json", """{"scenes": ["One", "Two"]}""");
        // Both scenes contain their own initiator, so loading the second one creates a duplicate
        // while the first lives on.
        var scene = """{"objects": [{"name": "Audio initiator", "components": [{"type": "Vexa.AudioInitiator"}]}]}""";
        a.World.WriteResource("scenes/One.json", scene);
        a.World.WriteResource("scenes/Two.json", scene);
        // The scene names its component by type, so the assembly must be registered before the
        // scene is loaded.
        TypeRegistry.RegisterAssembly(typeof(Audio).Assembly);
        a.World.Engine.LoadScene("One");
        var first = AudioInitiator.instance!;
        var effect = Audio.soundEffect;

        Scenes.Load("Two");
        // Gives the scene change and the removal of the duplicate time to take effect.
        a.Step(2);

        Assert.True(first.IsAlive());
        Assert.Same(first, AudioInitiator.instance);
        Assert.Same(effect, Audio.soundEffect);
        // Persistent objects aren't among the active scene's roots, so the roots of both scenes
        // are joined before counting.
        var names = Audio.soundEffect!.Object.Scene!.Roots.Concat(Scenes.Active.Roots).Select(o => o.Name).ToList();
        Assert.Equal(1, names.Count(n => n == Audio.SoundEffectName));
        Assert.Equal(1, names.Count(n => n == Audio.BackgroundMusicName));
        Assert.Equal(1, names.Count(n => n == "Audio initiator"));
        Assert.Single(a.World.Log.Messages, m => m.Contains("Initialized"));
    }

    [Fact]
    public void Calls_before_any_initiator_do_nothing_and_warn_once_per_run()
    {
        // No Initiate here, so the manager has no sources for the calls below.
        using var a = new AudioWorld();
        var heard = new List<bool>();
        Audio.onSoundStateChanged += heard.Add;

        Audio.Play(AudioList.Btn, 1f);
        Audio.instance!.LoadSoundState();
        Audio.instance.LoadMusicState();
        Audio.instance.ToggleSound();

        Assert.Empty(a.Backend.Plays);
        Assert.Empty(heard);
        // The toggle still flips the saved switch from its default of on, although nothing plays
        // and no event is raised.
        Assert.False(Audio.Data.instance.enableSound);
        // Four calls without sources lead to a single warning.
        var warning = Assert.Single(a.World.Log.Of(LogLevel.Warning));
        Assert.Contains("AudioInitiator", warning);

        a.Restart();
        Audio.Play(AudioList.Btn, 1f);
        // The new run warns once more, and the log keeps the earlier line, which makes two.
        Assert.Equal(2, a.World.Log.Of(LogLevel.Warning).Count);
    }
}
