using Tunara.Platform;

namespace Game.Tests;

/// <summary>When the week's time stops drawing gently towards its song and takes the song's position outright.</summary>
[Collection(GameStatics.Name)]
public class WeekClockTests
{
    [Theory]
    [InlineData(0.060, false, false)]   // within the resync bound: drawn a little each frame
    [InlineData(0.150, false, true)]    // past it: taken at once
    [InlineData(0.060, true, true)]     // after a frame the engine capped: taken, however close
    public void The_week_takes_its_songs_position_when_the_two_part_too_far_or_after_a_capped_frame(double jump, bool capped, bool taken)
    {
        using var w = new GameWorld();
        var song = new SceneObject("Song").AddComponent<AudioSource>();
        song.clip = Resources.Load<AudioClip>("songs/LanternDrift/Inst");
        song.Play();
        var clock = new WeekClock();
        clock.Start(song, 0);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            clock.Advance(GameWorld.Frame);
        }
        Assert.Equal(song.time, clock.Now, 0.003);
        song.time += (float)jump;                       // the song ran ahead of the frames (a stall, a device catching up)
        w.Step();
        clock.Advance(GameWorld.Frame, capped);
        double gap = song.time - clock.Now;
        if (taken)
            Assert.True(Math.Abs(gap) < 0.003, $"{gap:0.000} s from the song");
        else
            Assert.True(gap > jump * 0.9, $"the week jumped to the song within the bound ({gap:0.000} s left)");
    }

    [Fact]
    public void After_a_stall_the_engine_caps_the_running_week_stands_where_its_song_does()
    {
        using var w = new GameWorld();
        w.StartWeek();
        w.Run(0.5f);
        var song = w.Game.beatsAudioSource!;
        Assert.Equal(song.time, w.Game.Clock.Now, 0.003);
        w.Engine.Step(0.15f);                           // capped to 0.1 s of frame time; the song played on for 0.15 s
        Assert.Equal(song.time, w.Game.Clock.Now, 0.003);
    }
}
