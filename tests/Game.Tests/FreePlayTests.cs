using Tunara.Platform;

namespace Game.Tests;

[Collection(GameStatics.Name)]
public class FreePlayTests
{
    private static FreePlayMenu Menu(GameWorld w) => w.Object<FreePlayMenu>("Score");

    // A folder a player dropped in, with a tempo file, beside the fixture's two songs; and folders that are no song.
    private static GameWorld World(string? data = null) => new(dataFolder: data, beforeLoad: w =>
    {
        var songs = Path.Combine(Resources.Folder, "songs");
        File.Copy(Path.Combine(songs, "LanternDrift", "Inst.wav"), Path.Combine(Directory.CreateDirectory(Path.Combine(songs, "Dropped")).FullName, "Inst.wav"));
        File.WriteAllText(Path.Combine(songs, "Dropped", "song.json"), """{"tempo": 128}""");
        Directory.CreateDirectory(Path.Combine(songs, "NoTracks"));
        // A hidden folder (a sync tool's, an editor's) holds a track but is no song.
        File.Copy(Path.Combine(songs, "LanternDrift", "Inst.wav"), Path.Combine(Directory.CreateDirectory(Path.Combine(songs, ".Hidden")).FullName, "Inst.wav"));
        File.WriteAllText(Path.Combine(songs, "PocketSunrise", "song.json"), "{not json");
    });

    [Fact]
    public void The_list_holds_every_song_folder_with_its_length_and_tempo_a_page_at_a_time()
    {
        using var w = World();
        w.Click("FreePlay");
        Assert.True(w.Find("FreePlayScreen").ActiveInHierarchy);
        Assert.False(w.Ui.homeScreen!.ActiveSelf);
        Assert.Equal(["Dropped", "LanternDrift", "PocketSunrise"], Menu(w).Songs.Select(s => s.Name));
        Assert.Equal("1  Dropped", w.Object<TextLabel>("SongRow0Name").text);
        Assert.Equal("0:02 · 128 bpm", w.Object<TextLabel>("SongRow0Facts").text);
        Assert.Contains(w.Log.Of(LogLevel.Warning), l => l.Contains("PocketSunrise") && l.Contains("song.json"));
        // A page holds two rows, so three songs make two pages.
        Assert.Equal("page 1 of 2", w.Object<TextLabel>("PageText").text);
        w.Click("NextPage");
        // Rows are numbered within the page, so the third song is 1 again, and the row it leaves
        // empty is hidden.
        Assert.Equal("1  PocketSunrise", w.Object<TextLabel>("SongRow0Name").text);
        Assert.Equal("0:02 · – bpm", w.Object<TextLabel>("SongRow0Facts").text);
        Assert.False(w.Find("SongRow1").ActiveSelf);
        w.Click("FreePlayBack");
        Assert.True(w.Ui.homeScreen!.ActiveSelf);
    }

    [Fact]
    public void A_picked_song_plays_at_a_weeks_speed_past_the_week_target_to_its_end_and_keeps_its_best()
    {
        using var w = World();
        w.Click("FreePlay");
        Menu(w).Faster();                               // week 1's speed: a note every 0.5 s
        w.Click("SongRow0");
        Assert.True(w.Ui.tapToPlayPanel!.ActiveSelf);
        w.Audio.ClearEvents();
        w.Click("TapToPlay");
        Assert.Contains(w.Audio.Plays, p => p.Clip == "Inst" && !p.Settings.Loop);
        Assert.Equal("Dropped", w.Ui.weekText!.text);
        Assert.Equal(60f / 128, w.Game.CurrentWeek.timeNextNote);   // the song's beat nearest the week's 0.5 s
        for (int i = 0; i < 5; i++)                     // more than any week's target: no week-complete panel
        {
            w.PlaceNote(TypeNote.Up, w.Game.checkUp!.Transform.Position.Y);
            w.Click("ArrowUp");
        }
        Assert.Equal((GameState.PLAYING, 5), (w.Game.gameState, w.Game.NotesPass));
        Assert.Equal("5", w.Object<TextLabel>("PassSliderCount").text);
        w.Run(2.1f);                                    // the 2 s song ends the run
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
        w.Run(1.1f);
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        var end = w.Object<TextLabel>("EndResults").text;
        Assert.StartsWith("Dropped · song complete\nscore 1,500", end);
        Assert.Contains("song best score 1,500 · new best!", end);
        Assert.Equal(1500, Bests.Of("Dropped").Score);
        Assert.Equal(0, Bests.Of(null).Score);          // the weeks' bests are their own

        w.Click("Restart");                             // Again plays the same song again
        w.Click("TapToPlay");
        Assert.Equal("Dropped", w.Ui.weekText!.text);
        for (int i = 0; i < GameControllerTunara.MaxNotesMiss; i++)
            w.Game.Miss(TypeNote.Left);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
        w.Run(1.1f);
        Assert.StartsWith("Dropped · four misses", w.Object<TextLabel>("EndResults").text);
        Assert.Equal(1500, Bests.Of("Dropped").Score);
        Menu(w).Open();
        Assert.Equal("0:02 · 128 bpm · best 1,500", w.Object<TextLabel>("SongRow0Facts").text);
        // Each song keeps its own record: the next song's row shows none of this one's.
        Assert.Equal(0, Bests.Of("LanternDrift").Score);
        Assert.DoesNotContain("1,500", w.Object<TextLabel>("SongRow1Facts").text);
    }

    [Theory]
    [InlineData(0, 1.9f)]
    [InlineData(300, 1.6f)]     // heard 0.3 s late, the song starts 0.3 s in and ends that much sooner on the notes' time
    public void A_free_play_song_ends_when_its_sound_does_whatever_the_players_offset(int offsetMs, float stillPlaying)
    {
        using var w = World();
        PlayerSettings.instance.offsetMs = offsetMs;
        w.Click("FreePlay");
        w.Click("SongRow0");
        w.Click("TapToPlay");
        w.Run(stillPlaying);
        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        w.Run(0.2f);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
    }

    [Fact]
    public void No_note_spawns_that_would_reach_its_marker_after_the_song_ends()
    {
        using var w = World();
        w.Click("FreePlay");
        // Changed before Faster picks the speed of week 1. The slow climb makes the last allowed
        // spawn fall early within the 2 s song.
        w.Game.listWeeks[1].durationNote = 8f;
        Menu(w).Faster();                               // a note every 0.5 s, 8 s to the border
        w.Click("SongRow0");
        w.Click("TapToPlay");
        var g = w.Game;
        float spawn = g.noteParent!.Transform.Position.Y, border = g.borderTop!.Transform.Position.Y;
        // durationNote is the time from spawn to border, so the marker is reached after the same
        // share of it as of the distance. With the marker a fifth of the way up, that is 8 × 0.2 =
        // 1.6 s, and the last spawn may come at 2 − 1.6 = 0.4 s.
        float toMarker = g.CurrentWeek.durationNote * (g.checkUp!.Transform.Position.Y - spawn) / (border - spawn);
        float last = 2f - toMarker;                     // the 2 s song: the latest a note may spawn
        // Guards the test itself: the limit has to fall inside the song, with room after it for a
        // note spawned too late to show up.
        Assert.True(last is > 0 and < 1f, $"the fixture's song does not test this: last spawn at {last} s");
        // Notes already there when the song starts are marked as seen, so only later ones are held
        // to the limit.
        var seen = new HashSet<NoteTunara>(w.LiveNotes());
        float t = 0;
        while (g.gameState == GameState.PLAYING)
        {
            w.Step();
            t += GameWorld.Frame;
            foreach (var n in w.LiveNotes())
            {
                // Add returns true only the first time a note is met, so t is its spawn time to
                // within a frame; two frames are allowed for rounding and order.
                if (seen.Add(n))
                    Assert.True(t <= last + 2 * GameWorld.Frame, $"a note spawned at {t} s, after {last} s");
            }
        }
        // Without this the test would also pass if no notes came at all.
        Assert.True(seen.Count >= 2);
    }

    [Fact]
    public void The_start_path_after_a_fresh_scene_is_the_run_of_weeks()
    {
        using var w = World();
        w.StartWeek();
        // No song is set when the player starts from the home screen, so week 0 keeps its own name
        // and its target of 3.
        Assert.Null(w.Game.FreePlaySong);
        Assert.Equal("Week 0", w.Ui.weekText!.text);
        Assert.Equal(3, w.Game.CurrentWeek.maxNote);
    }
}
