/*
 * Checks AudioSource against the test world's audio device, which records each play and stop as an
 * event and reports the current settings of living voices. A source has one main voice, started by
 * Play, and a further voice for each PlayOneShot. Tests act on the source and then look up voices
 * by clip name, or step the world to let short clips run out. A TestWorld must exist before a
 * source is made.
 */
namespace Tunara.Platform.Tests;

public class AudioSourceTests
{
    private static readonly AudioClip Music = new("music.ogg", "songs/a/Inst", 0);   // unknown length: plays until stopped
    /// <summary>
    /// A quarter of a second is short enough for a test to run past its end, unlike the music.
    /// </summary>
    private static readonly AudioClip Blip = new("blip.wav", "sfx/blip", 0.25f);

    /// <summary>
    /// The clip is set only after AddComponent has enabled the source, so playOnAwake, which is on
    /// by default, starts nothing. A null clip means Music, so this helper cannot make a source
    /// without one.
    /// </summary>
    private static AudioSource Source(string name = "src", AudioClip? clip = null)
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.clip = clip ?? Music;
        return s;
    }

    /// <summary>
    /// The device returns null for a voice that has ended, and a test asking for its settings then
    /// fails with the voice's number.
    /// </summary>
    private static VoiceSettings Voice(TestWorld w, int voice) => w.Audio.SettingsOf(voice) ?? throw new Xunit.Sdk.XunitException($"voice {voice} is not alive");

    /// <summary>
    /// Gives the living voices of a clip, oldest first. The name is the last part of the clip's
    /// path, so "songs/a/Inst" is found as "Inst".
    /// </summary>
    private static int[] VoicesOf(TestWorld w, string clip) =>
        w.Audio.Plays.Where(e => e.Clip == clip && w.Audio.SettingsOf(e.Voice) is not null).Select(e => e.Voice).ToArray();

    [Fact]
    public void Play_starts_the_main_voice_with_the_settings_and_again_restarts_it()
    {
        using var w = new TestWorld();
        var s = Source();
        s.volume = 0.5f;
        s.pitch = 1.5f;
        s.panStereo = -0.25f;
        s.loop = true;

        s.Play();
        var first = Assert.Single(w.Audio.Plays);
        Assert.Equal(new VoiceSettings(0.5f, 1.5f, -0.25f, false, true), first.Settings);
        Assert.True(s.isPlaying);
        w.Step(8, 1f / 16);
        Assert.Equal(0.75f, s.time, 4); // half a second at pitch 1.5

        s.Play();
        // The old voice is stopped before the new one starts, so the main clip never overlaps
        // itself, and the time returns to 0.
        Assert.Equal(["play", "stop", "play"], w.Audio.Events.Select(e => e.Action));
        Assert.Equal(first.Voice, w.Audio.Events[1].Voice);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_at_the_source_volume_times_their_scale()
    {
        using var w = new TestWorld();
        var s = Source();
        s.volume = 0.8f;
        s.Play();
        s.PlayOneShot(Blip, 0.5f);
        s.PlayOneShot(Blip);

        // Voices come in the order they were played, so the first is the one scaled by 0.5 (0.8 *
        // 0.5 = 0.4) and the second uses the default scale of 1.
        var shots = VoicesOf(w, "blip");
        Assert.Equal(2, shots.Length);
        Assert.Equal(3, s.VoiceCount);
        Assert.Equal(0.4f, Voice(w, shots[0]).Volume, 5);
        Assert.Equal(0.8f, Voice(w, shots[1]).Volume, 5);
        Assert.False(Voice(w, shots[0]).Loop);
    }

    [Fact]
    public void Mute_volume_pitch_and_pan_reach_every_voice_at_once()
    {
        using var w = new TestWorld();
        var s = Source();
        s.loop = true;
        s.Play();
        s.PlayOneShot(Blip, 0.5f);
        int main = VoicesOf(w, "Inst").Single(), shot = VoicesOf(w, "blip").Single();

        s.mute = true;
        Assert.True(Voice(w, main).Mute);
        Assert.True(Voice(w, shot).Mute);

        s.volume = 0.6f;
        s.pitch = 2f;
        s.panStereo = 1f;
        Assert.Equal(new VoiceSettings(0.6f, 2f, 1f, true, true), Voice(w, main));
        // The shot keeps its own scale when the source volume changes, 0.6 * 0.5 = 0.3. Looping
        // goes to the main voice only, since a looping one-shot would not end.
        Assert.Equal(new VoiceSettings(0.3f, 2f, 1f, true, false), Voice(w, shot));

        s.mute = false;
        s.loop = false;
        Assert.False(Voice(w, main).Mute);
        Assert.False(Voice(w, main).Loop);
        Assert.False(Voice(w, shot).Mute);
    }

    [Fact]
    public void Finished_one_shots_are_forgotten_and_stop_ends_every_voice()
    {
        using var w = new TestWorld();
        var s = Source();
        s.Play();
        s.PlayOneShot(Blip);
        s.PlayOneShot(Blip);
        // Half a second outlasts both blips, while the music has no known length and plays on,
        // leaving one voice.
        w.Run(0.5f);
        Assert.Equal(1, s.VoiceCount);
        Assert.True(s.isPlaying);

        s.PlayOneShot(Blip);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.VoiceCount);
        // The two stops belong to the music and the latest blip. The two blips that ran out by
        // themselves add no stop event.
        Assert.Equal(2, w.Audio.Events.Count(e => e.Action == "stop"));
        Assert.Empty(VoicesOf(w, "Inst").Concat(VoicesOf(w, "blip")));
    }

    [Fact]
    public void Pause_holds_every_voice_and_pausing_the_application_does_not()
    {
        using var w = new TestWorld();
        var s = Source();
        s.Play();
        s.PlayOneShot(Blip);

        w.Engine.RaisePause(true);
        // Voices keep running while the application is paused: these four steps play 4/32 = 0.125
        // s, the time read further down.
        w.Step(4, 1f / 32);
        Assert.True(s.isPlaying);
        w.Engine.RaisePause(false);

        s.Pause();
        // A full second passes without moving either voice, so the time stays at 0.125 and the
        // blip still has half of its length left.
        w.Run(1f);
        Assert.False(s.isPlaying);
        Assert.Equal(2, s.VoiceCount); // the held one-shot has not run out
        Assert.Equal(0.125f, s.time, 4);

        s.UnPause();
        Assert.True(s.isPlaying);
        // The blip needed another 0.125 s, so it ends within this run and only the main voice
        // remains.
        w.Run(0.25f);
        Assert.Equal(1, s.VoiceCount);
    }

    [Theory]
    [InlineData(true, true, true)]    // a copy of a configured source plays when it is first enabled
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]  // nothing to play
    public void Play_on_awake_plays_when_the_source_is_first_enabled(bool playOnAwake, bool withClip, bool plays)
    {
        using var w = new TestWorld();
        var template = new SceneObject("template");
        // Deactivated before the source is added, so the template's source is not enabled and the
        // copy's first enable is still to come.
        template.SetActive(false);
        var t = template.AddComponent<AudioSource>();
        t.playOnAwake = playOnAwake;
        t.clip = withClip ? Music : null;

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);

        Assert.Equal(plays ? 1 : 0, w.Audio.Plays.Count());
        copy.SetActive(false);
        Assert.False(copy.GetComponent<AudioSource>()!.isPlaying);
        copy.SetActive(true);
        Assert.Equal(plays ? 1 : 0, w.Audio.Plays.Count()); // only the first enable plays
    }

    [Fact]
    public void A_source_added_before_its_clip_is_set_stays_silent()
    {
        using var w = new TestWorld();
        // Adding to an active object enables the source at once, with no clip yet. That was its
        // first enable, so the clip and flag set afterwards start nothing.
        var s = new SceneObject("SOUND EFFECT").AddComponent<AudioSource>();
        s.clip = Music;
        s.playOnAwake = true;
        w.Step();
        Assert.Empty(w.Audio.Plays);
    }

    [Fact]
    public void Every_setting_is_carried_by_copies()
    {
        using var w = new TestWorld();
        var group = new AudioMixerGroup("Effects");
        var s = Source("configured");
        s.Object.SetActive(false);
        // Values here differ from a fresh source's defaults wherever the next test states one, so
        // a setting the copy misses cannot pass by chance.
        s.clip = Blip;
        s.outputAudioMixerGroup = group;
        s.mute = true;
        s.bypassEffects = true;
        s.bypassListenerEffects = true;
        s.bypassReverbZones = true;
        s.playOnAwake = false;
        s.loop = true;
        s.priority = 7;
        s.volume = 0.3f;
        s.pitch = -1.5f;
        s.panStereo = 0.5f;
        s.spatialBlend = 0.75f;
        s.reverbZoneMix = 1.05f;

        // Instantiating a component copies its object and returns the matching component on the
        // copy. Clip and mixer group are shared, not duplicated.
        var c = SceneObject.Instantiate(s);

        Assert.NotSame(s, c);
        Assert.Same(Blip, c.clip);
        Assert.Same(group, c.outputAudioMixerGroup);
        Assert.Equal((true, true, true, true, false, true), (c.mute, c.bypassEffects, c.bypassListenerEffects, c.bypassReverbZones, c.playOnAwake, c.loop));
        Assert.Equal((7, 0.3f, -1.5f, 0.5f, 0.75f, 1.05f), (c.priority, c.volume, c.pitch, c.panStereo, c.spatialBlend, c.reverbZoneMix));
    }

    [Fact]
    public void A_fresh_source_has_the_usual_defaults()
    {
        using var w = new TestWorld();
        var s = new SceneObject("fresh").AddComponent<AudioSource>();
        Assert.Equal((false, true, false, 128, 1f, 1f, 0f, 0f, 1f), (s.mute, s.playOnAwake, s.loop, s.priority, s.volume, s.pitch, s.panStereo, s.spatialBlend, s.reverbZoneMix));
        Assert.Null(s.clip);
        Assert.Null(s.outputAudioMixerGroup);
    }

    /// <summary>
    /// Values outside a range are moved to its nearest end, and a volume that is not a number
    /// becomes 1. The setting strings are looked up as property names, so renaming a property
    /// breaks its rows at run time and not at compile time.
    /// </summary>
    [Theory]
    [InlineData("volume", 1.5f, 1f)]
    [InlineData("volume", -1f, 0f)]
    [InlineData("volume", float.NaN, 1f)]
    [InlineData("pitch", 5f, 3f)]
    [InlineData("pitch", -5f, -3f)]
    [InlineData("panStereo", -2f, -1f)]
    [InlineData("spatialBlend", 2f, 1f)]
    [InlineData("reverbZoneMix", 2f, 1.1f)]
    [InlineData("priority", 300f, 256f)]
    [InlineData("priority", -4f, 0f)]
    public void Settings_stay_within_their_ranges(string setting, float value, float expected)
    {
        using var w = new TestWorld();
        var s = new SceneObject("s").AddComponent<AudioSource>();
        var p = typeof(AudioSource).GetProperty(setting)!;
        // Reflection does not narrow a boxed float to an int, so the value for priority is
        // converted before it is boxed.
        p.SetValue(s, p.PropertyType == typeof(int) ? (object)(int)value : value);
        Assert.Equal(expected, Convert.ToSingle(p.GetValue(s)), 5);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_a_destroyed_one_falls_silent()
    {
        using var w = new TestWorld();
        var s = Source();
        s.Enabled = false;
        // Play on a disabled source starts no voice but logs a warning that names the scene
        // object, so the culprit can be found.
        s.Play();
        Assert.Empty(w.Audio.Plays);
        Assert.Contains(w.Log.Of(LogLevel.Warning), m => m.Contains("'src'"));

        s.Enabled = true;
        s.Play();
        s.PlayOneShot(Blip);
        // No step follows, so both voices must end within the Destroy call itself.
        SceneObject.Destroy(s.Object);
        Assert.Empty(VoicesOf(w, "Inst").Concat(VoicesOf(w, "blip")));
    }

    [Fact]
    public void A_one_shot_without_a_clip_is_refused_with_a_warning()
    {
        using var w = new TestWorld();
        var s = Source();
        s.PlayOneShot(null);
        Assert.Empty(w.Audio.Plays);
        Assert.Single(w.Log.Of(LogLevel.Warning));
    }
}
