using Tunara.Platform;
using Random = Tunara.Platform.Random;

/// <summary>
/// Where a run begins, the same for recording and playing back: the frame in which the tap-to-play
/// panel opens on the home or end screen's way into a new run. The game's random numbers are seeded
/// then, so the run's songs and lanes follow from the seed whatever happened before it.
/// </summary>
public static class ReplayRun
{
    public static bool ReadyForNewRun(GameControllerTunara game, UIControllerTunara ui) =>
        game.gameState is GameState.START or GameState.GAMEOVER && ui.tapToPlayPanel.IsAlive() && ui.tapToPlayPanel.ActiveInHierarchy;

    /// <summary>Seeds the run; its events count from the real time returned.</summary>
    public static double Begin(int seed)
    {
        Random.Seed(seed);
        return Engine.Current.Clock.RealTime;
    }
}
