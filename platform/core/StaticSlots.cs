namespace Tunara.Platform;

/// <summary>
/// The one way to clear the static slots that library and game classes keep (singleton instances,
/// Instance fields, pacing state) between test runs. A class registers a reset from its static
/// constructor; tests call <see cref="ResetAll"/> before building a new world.
/// </summary>
public static class StaticSlots
{
    private static readonly List<Action> Resets = [];

    /// <summary>Adds a reset that restores a class's statics to their start values.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Resets)
            all = Resets.ToArray();
        foreach (var r in all)
            r();
    }
}
