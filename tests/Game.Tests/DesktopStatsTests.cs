/*
 * Checks the lifetime totals that GameStats keeps: best week, notes passed and runs played. The
 * tests play or fake passes and misses, then read the totals from the component, the labels and
 * the stored preferences. The last test opens three worlds in turn on one data folder to stand for
 * three launches.
 */
using Tunara.Platform;

namespace Game.Tests;

[Collection(GameStatics.Name)]
public class DesktopStatsTests
{
    private static GameStats Stats(GameWorld w) => w.Object<GameStats>("Desktop");

    /// <summary>
    /// Loses the current run by using up the allowed misses, whatever passes it already has.
    /// </summary>
    private static void LoseRun(GameWorld w)
    {
        for (int i = 0; i < GameControllerTunara.MaxNotesMiss; i++)
            w.Game.Miss(TypeNote.Left);
        w.Run(1.1f); // the end screen opens after the first week's interval
    }

    [Fact]
    public void Runs_count_each_new_week_0_play_passes_add_up_and_the_best_week_is_the_highest_started()
    {
        using var w = new GameWorld();
        var home = w.Object<TextLabel>("HomeStats");
        // With no week started yet, the label leaves out the best week altogether.
        Assert.Equal("0 notes · 0 runs", home.text);

        w.StartWeek();
        // BestWeek is stored one above the week's number, so starting week 0 gives 1 and the label
        // for 2 reads "Week 1"; 0 is left to mean none.
        Assert.Equal((1, 0, 1), (Stats(w).BestWeek, Stats(w).NotesPassed, Stats(w).RunsPlayed));
        for (int i = 0; i < 3; i++)
            w.PlaceNote(TypeNote.Up, w.Game.checkUp!.Transform.Position.Y).Pass();
        w.Step();
        w.Click("NextWeek");
        w.Click("TapToPlay");           // week 1 of the same run
        // The new week counts its passes from zero, so this one is added to the three of week 0
        // and makes 4.
        w.Game.NotesPass = 1;
        w.Step();
        Assert.Equal((2, 4, 1), (Stats(w).BestWeek, Stats(w).NotesPassed, Stats(w).RunsPlayed));

        LoseRun(w);                     // the end screen's reset of the counters adds nothing
        Assert.Equal("best Week 1 · 4 notes · 1 run", w.Object<TextLabel>("EndStats").text);
        w.Click("Restart");
        w.Click("TapToPlay");
        w.Step();
        Assert.Equal((2, 4, 2), (Stats(w).BestWeek, Stats(w).NotesPassed, Stats(w).RunsPlayed));
        // The default of -1 tells a key that was never written from a stored number.
        Assert.Equal(2, Vexa.PlayerPrefs.GetInt(GameStats.RunsPlayedKey, -1));
        Assert.Equal(4, Vexa.PlayerPrefs.GetInt(GameStats.NotesPassedKey, -1));
        Assert.Equal(2, Vexa.PlayerPrefs.GetInt(GameStats.BestWeekKey, -1));
    }

    [Fact]
    public void A_week_met_at_once_still_starts_a_run()
    {
        using var w = new GameWorld();
        // A target of 0 is met as the week starts, so the state goes on to PAUSE at once; the run
        // must be counted all the same.
        w.Game.listWeeks[0].maxNote = 0;
        w.StartWeek();
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        Assert.Equal(1, Stats(w).RunsPlayed);
    }

    [Fact]
    public void The_totals_come_back_at_the_next_launch_and_a_run_that_ended_survives_a_killed_process()
    {
        // A folder of its own for this test, shared by its three worlds, so that totals carry over
        // between them but not from other tests.
        var data = Path.Combine(Path.GetTempPath(), "tunara-game-tests", "stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new GameWorld(dataFolder: data))
            {
                w.StartWeek();
                w.Game.NotesPass = 2;
                w.Step();
                LoseRun(w);             // saved when the run ends
                w.Click("Restart");
                w.Click("TapToPlay");
                w.Game.NotesPass = 1;
                w.Step();
            }                           // killed: no quit save for the second run

            using (var w = new GameWorld(dataFolder: data))
            {
                // The second run and its one pass are missing: with them the label would read 3
                // notes and 2 runs.
                Assert.Equal("best Week 0 · 2 notes · 1 run", w.Object<TextLabel>("HomeStats").text);
                w.StartWeek();
                w.Step();
                // This run never ends, so the save on quitting is what brings the count to 2 runs.
                w.Engine.RaiseQuit();
            }

            using (var w = new GameWorld(dataFolder: data))
                Assert.Equal("best Week 0 · 2 notes · 2 runs", w.Object<TextLabel>("HomeStats").text);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
