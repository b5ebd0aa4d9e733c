/*
 * Plays whole runs of the game in a GameWorld: a test clicks buttons by name, writes NotesPass or
 * calls Miss, steps frames, and reads the outcome from the controller, the screens, the live notes
 * and the audio events. A run goes from START to PLAYING at the tap, then to PAUSE when NotesPass
 * reaches the week's maxNote, or to GAMEOVER at the fourth miss. The week index moves in that same
 * call, before any further click, so tests read it straight after the write. To play on, NextWeek
 * or Restart must be clicked first and TapToPlay second, since only the tap starts the spawner and
 * the song.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other. That matters here because
/// they write static state: Time.Scale, UIControllerTunara.Instance and the AdAssignment switches.
/// </summary>
[Collection(GameStatics.Name)]
public class RunTests
{
    [Fact]
    public void A_run_opens_home_then_a_week_spawns_at_once_and_completing_it_shows_the_next_week_panel()
    {
        using var w = new GameWorld();
        Assert.Equal(GameState.START, w.Game.gameState);
        Assert.True(w.Ui.homeScreen!.ActiveSelf);
        // The controller writes "While" for as long as it waits for the screen controller, so its
        // absence shows that the opening found one without waiting.
        Assert.DoesNotContain("While", w.Log.Messages);
        // The target markers sit on the arrow buttons of the (still hidden) in-game screen: 180 canvas units
        // left of the centre at 1/24 world unit per canvas unit.
        Assert.Equal(-7.5f, w.Game.checkLeft!.Transform.Position.X, 3);
        Assert.Equal(w.Find("ArrowLeft").Transform.Position.X, w.Game.checkLeft!.Transform.Position.X, 4);
        Assert.Equal(w.Find("ArrowLeft").Transform.Position.Y, w.Game.checkLeft.Transform.Position.Y, 4);

        w.Click("Start");
        Assert.True(w.Ui.inGameScreen!.ActiveSelf && !w.Ui.homeScreen.ActiveSelf && w.Ui.tapToPlayPanel!.ActiveSelf);
        // Exactly one clip so far, which is why the check after the tap can drop it with Skip(1)
        // and look only at what the tap itself played.
        Assert.Equal(["button"], w.PlayedClips);
        w.Click("TapToPlay");
        Assert.DoesNotContain("button", w.PlayedClips.Skip(1)); // tap-to-play plays no button sound
        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        Assert.Single(w.LiveNotes()); // created in the frame of the tap
        Assert.Equal("Week 0", w.Ui.weekText!.text);
        // The sliders take their ranges from the rules of the week: three passes complete week 0
        // and four misses lose it.
        Assert.Equal(3, w.Ui.notePass!.maxValue);
        Assert.Equal(4, w.Ui.noteMiss!.maxValue);
        Assert.False(w.Game.aniBoy!.GetBool("Stop"));
        Assert.Contains(w.PlayedClips, c => c == "Inst");

        // Three passes, one each in the lanes of the values 0, 1 and 2, meet the target of 3. Each
        // note is put at marker height and handed to RaycastNote before Pass, so the third Pass
        // ends the week inside the loop.
        for (int i = 0; i < 3; i++)
        {
            var note = w.PlaceNote((TypeNote)i, w.Game.checkUp!.Transform.Position.Y);
            w.Game.RaycastNote(note.Transform.Position);
            note.Pass();
        }
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        // The index has already moved on while the panel is up; the click on NextWeek only changes
        // screens.
        Assert.Equal(1, w.Game.week);
        Assert.True(w.Ui.nextWeekPanel!.ActiveSelf && !w.Ui.buttonPanel!.ActiveSelf && !w.Ui.countPanel!.ActiveSelf);
        Assert.Empty(w.LiveNotes());
        // The slider still shows the finished week's full count, although the index is that of the
        // next one.
        Assert.Equal(3, w.Ui.notePass.value);
        Assert.True(w.Game.aniGirl!.GetBool("Stop"));

        w.Click("NextWeek");
        Assert.True(w.Ui.tapToPlayPanel.ActiveSelf && w.Ui.buttonPanel.ActiveSelf && !w.Ui.nextWeekPanel.ActiveSelf);
        Assert.True(w.Ui.countPanel.ActiveSelf);
        w.Click("TapToPlay");
        Assert.Equal("Week 1", w.Ui.weekText.text);
        // The count of the finished week must be gone once the new one runs, or its three passes
        // would count towards week 1.
        Assert.Equal(0, w.Game.NotesPass);
    }

    [Fact]
    public void A_loss_in_week_0_after_a_won_and_a_lost_week_spawns_no_note_while_the_end_screen_is_up()
    {
        using var w = new GameWorld();
        w.StartWeek();
        // Writing the property is enough to complete a week: the write itself compares the count
        // with the target and changes the state.
        w.Game.NotesPass = w.Game.listWeeks[0].maxNote;
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        w.Click("NextWeek");
        w.Click("TapToPlay");
        Assert.Equal(1, w.Game.week);
        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Left);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
        Assert.Equal(0, w.Game.week);
        // The end screen opens one interval of week 0 after the loss. The three extra frames carry
        // the run safely past that moment, so Restart is clicked on an open screen.
        w.Run(w.Game.listWeeks[0].timeNextNote + 3 * GameWorld.Frame);
        w.Click("Restart");
        w.Click("TapToPlay");
        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Right);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);

        // Week 0 again after its loss: the spawner of the lost week must not go on under the end screen.
        w.Run(3 * w.Game.listWeeks[0].timeNextNote);
        // Three intervals are time enough for a spawner that was still running to create notes, so
        // the empty list below means that it ended.
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        Assert.Empty(w.LiveNotes());
    }

    [Fact]
    public void After_the_last_week_the_run_wraps_to_the_first()
    {
        using var w = new GameWorld();
        // Set before the week starts, so the run opens on the last of the three weeks without
        // playing the first two.
        w.Game.week = 2;
        w.StartWeek();
        Assert.Equal("Week 2", w.Ui.weekText!.text);
        w.Game.NotesPass = 1; // week 2 needs one pass
        // Index 2 is the last one, so completing it leads to 0 and not to 3.
        Assert.Equal(0, w.Game.week);
        w.Click("NextWeek");
        w.Click("TapToPlay");
        Assert.Equal("Week 0", w.Ui.weekText.text);
    }

    [Fact]
    public void Four_misses_lose_the_run_and_the_end_screen_opens_after_the_first_weeks_interval()
    {
        using var w = new GameWorld();
        // Starting in week 1 makes the fall back to week 0 visible. It also settles which interval
        // the end screen waits for: the index is already 0 when the wait begins, so week 0's
        // timeNextNote counts.
        w.Game.week = 1;
        w.StartWeek();
        // Three misses are one short of the limit, so the run must still be going.
        for (int i = 0; i < 3; i++)
            w.Game.Miss(TypeNote.Left);
        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        w.Game.Miss(TypeNote.Up);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
        Assert.Equal(0, w.Game.week);
        Assert.Empty(w.LiveNotes());
        // The fourth miss still sets and later resets its lane displays.
        Assert.Equal(3, w.Game.resultCheckUp!.GetInteger("Check"));
        Assert.True(w.Game.aniUp!.GetBool("Miss"));

        // Two frames before the interval is over the screen must still be closed; the three steps
        // after that carry the run across the boundary.
        w.Run(listWeek0Interval(w) - 2 * GameWorld.Frame);
        Assert.False(w.Ui.endGameScreen!.ActiveSelf);
        w.Step(3);
        Assert.True(w.Ui.endGameScreen.ActiveSelf);
        // Both sliders are back at zero by the time the end screen is up.
        Assert.Equal(0, w.Ui.notePass!.value);
        Assert.Equal(0, w.Ui.noteMiss!.value);

        w.Click("Restart");
        Assert.True(w.Ui.inGameScreen!.ActiveSelf && w.Ui.tapToPlayPanel!.ActiveSelf && !w.Ui.endGameScreen.ActiveSelf);
        w.Click("TapToPlay");
        Assert.Equal("Week 0", w.Ui.weekText!.text);

        static float listWeek0Interval(GameWorld w) => w.Game.listWeeks[0].timeNextNote;
    }

    [Fact]
    public void A_week_whose_target_is_met_is_never_lost_and_a_target_of_zero_completes_at_every_write()
    {
        using var w = new GameWorld();
        w.StartWeek();
        // The target is met first, so the four misses that follow fall in PAUSE and must not turn
        // it into GAMEOVER.
        w.Game.NotesPass = 3;
        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Down);
        Assert.Equal(GameState.PAUSE, w.Game.gameState);

        // With a target of 0, even a write of 0 to NotesPass meets it.
        w.Game.listWeeks[1].maxNote = 0;
        w.Click("NextWeek");
        w.Click("TapToPlay");
        // The spawner's reset write completes the week before any note is spawned.
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        Assert.Empty(w.LiveNotes());
        // Week 1 was passed over without a single note, so the index has gone from 1 to 2.
        Assert.Equal(2, w.Game.week);
    }

    [Fact]
    public void The_spawner_creates_one_note_per_interval_and_notes_rise_linearly_to_the_border()
    {
        using var w = new GameWorld();
        w.StartWeek();
        var first = w.LiveNotes().Single();
        float start = w.Game.noteParent!.Transform.Position.Y;
        // The week's time starts at the tap: in the tap's frame the note stands at its spawn.
        Assert.Equal(start, first.position.Y, 3);
        // The second note is due a second into the week, in the 64th frame after the tap's.
        w.Run(1f - GameWorld.Frame);
        Assert.Single(w.LiveNotes());
        // A frame is 1/64 second: 63 frames have passed since the tap, and this step is the 64th,
        // which reaches the full second.
        w.Step();
        Assert.Equal(2, w.LiveNotes().Count);
        // 64 frames of a 4-second rise.
        float rise = w.Game.borderTop!.Transform.Position.Y - start;
        // 64 frames make one second, a quarter of the 4-second rise, so the first note stands a
        // quarter of the way from spawn to border.
        Assert.Equal(start + rise * (64 * GameWorld.Frame) / 4, first.Transform.Position.Y, 2);

        // Notes move by scaled time, so at scale 0 ten more frames must leave each of them exactly
        // where it was.
        Time.Scale = 0;
        var before = w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray();
        w.Step(10);
        Assert.Equal(before, w.LiveNotes().Select(n => n.Transform.Position.Y).ToArray());
    }

    [Fact]
    public void A_note_crossing_the_border_is_a_miss_in_the_next_frame_and_one_made_above_it_in_its_first()
    {
        using var w = new GameWorld();
        w.StartWeek();
        float border = w.Game.borderTop!.Transform.Position.Y;
        // Just under the border, so that a single frame of movement takes the note across.
        var note = w.PlaceNote(TypeNote.Left, border - 0.01f);
        note.duration = 0.01f; // crosses within one frame
        w.Step();
        // The frame that moves the note over the border does not count it yet; the miss and the
        // removal come with the next step.
        Assert.True(note.IsAlive());
        Assert.Equal(0, w.Game.NotesMiss);
        w.Step();
        Assert.False(note.IsAlive());
        Assert.Equal(1, w.Game.NotesMiss);

        // This note is above the border before its first frame, so that frame already counts it.
        // With clearOthers false, the notes already in the lanes stay.
        var high = w.PlaceNote(TypeNote.Right, border + 1, clearOthers: false);
        w.Step();
        Assert.False(high.IsAlive());
        Assert.Equal(2, w.Game.NotesMiss);
        Assert.Equal(3, w.Game.resultCheckRight!.GetInteger("Check"));
    }

    [Fact]
    public void Notes_removed_by_the_end_of_a_week_count_nothing()
    {
        using var w = new GameWorld();
        w.StartWeek();
        // At one note a second, starting with the tap, 2.5 seconds give the notes of seconds 0, 1
        // and 2.
        w.Run(2.5f);
        Assert.Equal(3, w.LiveNotes().Count);
        w.Game.NotesPass = 3;
        Assert.Empty(w.LiveNotes());
        // Longer than the whole 4-second rise: a removed note that was still moving would have
        // reached the border by now and been counted as a miss.
        w.Run(5f);
        Assert.Equal(0, w.Game.NotesMiss);
        Assert.Empty(w.LiveNotes()); // the spawner ended at its next test
    }

    [Fact]
    public void With_one_week_a_new_play_ends_the_spawner_of_the_previous_one()
    {
        using var w = new GameWorld();
        // With one week left, completing it leads back to index 0. The old spawner therefore
        // cannot tell from the week index alone that its play is over.
        w.Game.listWeeks.RemoveRange(1, 2);
        // Two seconds between notes leave room for a second play to start while the first spawner
        // is still waiting.
        w.Game.listWeeks[0].timeNextNote = 2f;
        w.StartWeek();
        w.Run(0.5f);
        w.Game.NotesPass = 3;           // week complete: PAUSE; the spawner waits 1.5 s more
        w.Click("NextWeek");
        w.Click("TapToPlay");           // same week index again, new spawner
        Assert.Single(w.LiveNotes());
        w.Run(1.75f);                   // the old spawner's wait ends here
        Assert.Single(w.LiveNotes());
        // The new play is 1.75 seconds old here, so this takes it to 2.25, past its own second
        // note at 2. The old spawner was due at 2 seconds of the first play, about 1.5 into this
        // one, and added nothing.
        w.Run(0.5f);                    // the new spawner's second note
        Assert.Equal(2, w.LiveNotes().Count);
    }

    [Fact]
    public void The_controller_waits_for_the_screen_controller_writing_While_once_a_second()
    {
        using var w = new GameWorld();
        // Re-run the opening on a fresh controller whose screen controller is missing.
        var ui = w.Ui;
        // Both steps take the screen controller away: its object is switched off and the static
        // reference is cleared, so the new controller finds none and keeps waiting.
        ui.Object.SetActive(false);
        UIControllerTunara.Instance = null;
        var second = new SceneObject("Game2").AddComponent<GameControllerTunara>();
        w.Log.Clear();
        // Two and a half seconds hold two full waits of one second, hence two messages.
        w.Run(2.5f);
        Assert.Equal(2, w.Log.Messages.Count(m => m == "While"));
        Assert.Same(second, GameControllerTunara.Instance);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Next_week_and_Again_each_ask_for_a_paced_ad_as_the_saved_switch_allows(int? saved, bool ads)
    {
        // The switch has to be saved before the scene loads, because the controller reads it while
        // opening. With null nothing is saved, and that case must allow ads just as 1 does.
        using var w = new GameWorld(beforeLoad: _ =>
        {
            if (saved is { } v)
                Prefs.SetInt(GameControllerTunara.isShowAds_PlayerPrefs, v);
            AdAssignment.isAds = !ads; // the controller must overwrite it from the saved switch
        });
        Assert.Equal(ads, AdAssignment.isAds);
        AdAssignment.adsFreq = 0;
        var sim = w.Engine.Ads;
        // Loads finish without delay and are completed by hand, so an ad is ready before the first
        // click asks for one.
        sim.LoadDelay = 0;
        PlacementAdsSdk.Initialize("tst-game-0000001", testMode: true);
        sim.CompleteLoadsNow();

        w.StartWeek();
        w.Game.NotesPass = w.Game.listWeeks[0].maxNote;
        w.Click("NextWeek");
        Assert.Equal(ads ? "video" : null, sim.Showing?.Label);
        // The first ad is finished and closed and the next load completed, so that Restart can
        // show another; otherwise the second check could not tell a new ad from the old one.
        sim.FinishNow();
        sim.CloseNow();
        sim.CompleteLoadsNow();

        w.Click("TapToPlay");
        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Left);
        w.Run(w.Game.listWeeks[0].timeNextNote + 3 * GameWorld.Frame);
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        w.Click("Restart");
        Assert.Equal(ads ? "video" : null, sim.Showing?.Label);
    }

    [Fact]
    public void The_song_plays_on_over_the_next_week_panel_and_the_end_screen_until_the_next_play_starts_one_afresh()
    {
        using var w = new GameWorld();
        w.StartWeek();
        StartedAfresh(w, 0);
        // Moves the song off its beginning, so that a later restart can be told from a song that
        // simply went on.
        w.Run(0.3f);
        w.Game.NotesPass = w.Game.listWeeks[0].maxNote;
        Assert.True(w.Ui.nextWeekPanel!.ActiveSelf);
        PlaysOn(w, "the next-week panel");

        // Remembers how many audio events there were, so that the starts of the first play cannot
        // satisfy the check for the second.
        int events = w.Audio.Events.Count;
        w.Click("NextWeek");
        w.Click("TapToPlay");
        StartedAfresh(w, events);
        w.Run(0.3f);
        for (int i = 0; i < 4; i++)
            w.Game.Miss(TypeNote.Left);
        Assert.Equal(GameState.GAMEOVER, w.Game.gameState);
        PlaysOn(w, "the wait after the loss");
        w.Run(w.Game.listWeeks[0].timeNextNote);
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        PlaysOn(w, "the end screen");

        events = w.Audio.Events.Count;
        w.Click("Restart");
        w.Click("TapToPlay");
        StartedAfresh(w, events);

        // Both voices go on unbroken: still playing, half a second further (the tracks loop), no new start or stop.
        static void PlaysOn(GameWorld w, string where)
        {
            AudioSource[] sources = [w.Game.beatsAudioSource!, w.Game.voicesAudioSource!];
            var before = sources.Select(s => s.time).ToArray();
            int events = w.Audio.Events.Count;
            w.Run(0.5f);
            for (int i = 0; i < sources.Length; i++)
            {
                float length = sources[i].clip!.Length;
                Assert.True(sources[i].isPlaying, $"{sources[i].Name} stopped on {where}");
                // The tracks loop, so the difference can be negative. In a 10-second track going
                // from 9.8 to 0.3 it is -9.5; adding the length and taking the remainder gives the
                // 0.5 seconds really played.
                Assert.InRange(((sources[i].time - before[i]) % length + length) % length, 0.5f - GameWorld.Frame, 0.5f + GameWorld.Frame);
            }
            Assert.DoesNotContain(w.Audio.Events.Skip(events), e => e.Clip is "Inst" or "Voices");
        }

        // A Play starts both tracks of a song from their beginning.
        static void StartedAfresh(GameWorld w, int since)
        {
            var started = w.Audio.Events.Skip(since).Where(e => e.Action == "play").Select(e => e.Clip).ToList();
            Assert.Contains("Inst", started);
            Assert.Contains("Voices", started);
            // The tap may already have advanced the song by its own frame, so up to one frame
            // still counts as the beginning.
            Assert.True(w.Game.beatsAudioSource!.time <= GameWorld.Frame && w.Game.voicesAudioSource!.time <= GameWorld.Frame);
        }
    }
}
