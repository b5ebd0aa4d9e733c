using Tunara.Platform;

namespace Game.Tests;

/// <summary>Faults of the machine the game runs on: the game starts and plays through each, and the log says what is wrong once.</summary>
[Collection(GameStatics.Name)]
public class PlatformFaultTests
{
    [Fact]
    public void A_missing_song_track_is_named_once_and_the_week_plays_without_it()
    {
        using var w = new GameWorld(beforeLoad: g =>
        {
            foreach (var song in new[] { "LanternDrift", "PocketSunrise" })
                System.IO.File.Delete(Path.Combine(g.Engine.ResourceFolder, "songs", song, "Inst.wav"));
        });
        w.StartWeek();
        w.Run(2);

        Assert.Equal(GameState.PLAYING, w.Game.gameState);
        Assert.NotEmpty(w.LiveNotes());
        var line = Assert.Single(w.Log.Of(LogLevel.Warning), m => m.Contains("song track", StringComparison.Ordinal));
        Assert.Matches("^The song track songs/(LanternDrift|PocketSunrise)/Inst is missing from .*; the week plays without it\\.$", line);
        Assert.Empty(w.Log.Of(LogLevel.Error));
        Assert.Contains(w.PlayedClips, c => c.EndsWith("Voices", StringComparison.Ordinal));
    }
}
