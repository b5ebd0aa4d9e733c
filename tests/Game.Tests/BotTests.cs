/*
 * Puts a GameBot into a GameWorld and judges its play by its Tally, the error log and the week
 * panel. One test varies missRate over a minute of play, the other times how long the panel stays
 * up.
 */
using Tunara.Platform;

namespace Game.Tests;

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
        // Notes still in flight keep Removed below Spawned, while notes counted twice could push
        // it above.
        Assert.True(t.Removed >= 0 && t.Removed <= t.Spawned, t.ToString());
        if (missRate == 0)
        {
            Assert.Equal(0, t.Misses);
            Assert.Equal(0, t.RunsLost);
            Assert.True(t.WeeksCompleted >= 3, t.ToString());
        }
        if (missRate == 1)
        {
            Assert.Equal(0, t.Passes);
            Assert.True(t.RunsLost >= 3, t.ToString());
        }
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void The_bot_leaves_the_week_panel_up_for_its_reading_time()
    {
        using var w = new GameWorld();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.readSeconds = 1f;
        for (int i = 0; i < 2000 && w.Game.gameState != GameState.PAUSE; i++)
            w.Step();
        Assert.Equal(GameState.PAUSE, w.Game.gameState);
        // The two runs bracket the readSeconds of 1: the panel is still up after 0.9 s and gone
        // after 1.1 s.
        w.Run(0.9f);
        Assert.True(w.Ui.nextWeekPanel!.ActiveSelf);
        w.Run(0.2f);
        Assert.False(w.Ui.nextWeekPanel.ActiveSelf);
    }
}
