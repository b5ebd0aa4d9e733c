namespace Tunara.App;

/// <summary>Every status the program ends with.</summary>
public enum ExitCode
{
    /// <summary>The game ran and quit: the window closed, the time ran out, a script or the player quit, or
    /// the system asked it to stop (Ctrl+C, SIGTERM, SIGHUP); the quit saves are written in each case.</summary>
    Ok = 0,

    /// <summary>The window could not be opened (no display).</summary>
    NoWindow = 1,

    /// <summary>What the game was given is unusable: a faulty command line, input script or replay; a scene
    /// list, scene or template that is malformed, missing or lacks what the game needs; or the data folder
    /// is in use by another running copy of the game. The message names the file and the place.</summary>
    BadInput = 2,
}
