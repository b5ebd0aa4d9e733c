/*
 * Lets GameBot play a simulated GameWorld and checks its tally, its press lines and how long it
 * leaves the week panel up. The world moves only through Run and Step, so the times here are game
 * time. The press-line test needs no world and feeds a BotTally by hand.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they do not use the game's
/// statics at the same time.
/// </summary>
[Collection(GameStatics.Name)]
public class BotTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void The_bot_plays_through_weeks_and_every_note_is_counted_once(float missRate)
    {
        using var w = new GameWorld();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.missRate = missRate;
        w.Run(60f);
        var t = bot.Tally;
        Assert.True(t.Spawned > 0, t.ToString());
        // Notes can still be on their way when the time is up, so Removed may be below Spawned.
        Assert.True(t.Removed >= 0 && t.Removed <= t.Spawned, t.ToString());
        if (missRate == 0)
        {
            Assert.Equal(0, t.Misses);
            Assert.Equal(0, t.RunsLost);
            Assert.True(t.WeeksCompleted >= 3, t.ToString());
        }
        // Three lost runs also show that the bot starts again after losing.
        if (missRate == 1)
        {
            Assert.Equal(0, t.Passes);
            Assert.True(t.RunsLost >= 3, t.ToString());
        }
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void The_bot_s_press_lines_keep_each_play_apart_and_keeping_them_allocates_nothing()
    {
        var tally = new BotTally();
        var week = new BotTally.PlayOf(3, null, 2, false);
        tally.Pressed(week, 0.05, 0.010, 0.002);
        tally.Pressed(week, 0.05, 0.0125, 0.001);
        var paused = week with { Paused = true };
        tally.Pressed(paused, 0.05, 0.004, 0);
        tally.Pressed(new BotTally.PlayOf(4, "Lantern", 0, false), 0.06, 0.001, 0);
        Assert.Equal(
        [
            "bot play 3, Week 2: song lead 50.00 ms, 2 presses, late on the clock (ms) 10.00 12.50; mixer behind (ms) 2.00 1.00",
            "bot play 3, Week 2 after a pause: song lead 50.00 ms, 1 presses, late on the clock (ms) 4.00; mixer behind (ms) 0.00",
            "bot play 4, Lantern: song lead 60.00 ms, 1 presses, late on the clock (ms) 1.00; mixer behind (ms) 0.00",
        ], tally.PressLines());
        // Integer division moves the play number on every 20 calls (n of 5 to 19 gives 0, 20 to 39
        // gives 1), so the measurement covers starting a play as well as adding to one.
        int n = 5;
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(() => tally.Pressed(new BotTally.PlayOf(n++ / 20, null, 1, false), 0.05, 0.01, 0), 200));
    }

    [Fact]
    public void The_bot_leaves_the_week_panel_up_for_its_reading_time()
    {
        using var w = new GameWorld();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.readSeconds = 1f;
        // The bound makes a panel that never comes fail the next assertion instead of hanging.
        for (int i = 0; i < 2000 && w.Game.gameState != GameState.PAUSE; i++)
            w.Step();
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        // 0.9 s and then 1.1 s lie on either side of the 1 s reading time.
        w.Run(0.9f);
        Assert.True(w.Ui.nextWeekPanel!.ActiveSelf);
        w.Run(0.2f);
        Assert.False(w.Ui.nextWeekPanel.ActiveSelf);
    }
}
