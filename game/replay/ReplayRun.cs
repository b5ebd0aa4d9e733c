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

    /// <summary>
    /// Why a replay's free-play song cannot be played here, or null: the name must be that of a folder free
    /// play lists from the song folders (never a path), so a replay opens no file outside them and a song this
    /// copy lacks is named instead of played silently.
    /// </summary>
    public static string? SongProblem(string song, string? chart = null)
    {
        bool plain = song.Length > 0 && song is not ("." or "..") && song.IndexOfAny(['/', '\\', '\0']) < 0 && !Path.IsPathRooted(song);
        if (plain && SongLibrary.List().FirstOrDefault(s => s.Name == song) is { } found)
        {
            if (chart is null || found.ChartNamed(chart) is not null)
                return null;
            return $"the replay's chart {Quoted(chart)} is not a chart of the song {Quoted(song)} here; it cannot be played here";
        }
        return $"the replay's song {Quoted(song)} is not a song of {Path.Combine(Resources.Folder, "songs")}; it cannot be played here";
    }

    // Control characters shown escaped, so a name cannot break the line it is named in.
    private static string Quoted(string name) =>
        "'" + string.Concat(name.Select(c => char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString())) + "'";
}
