using Tunara.Platform;

/// <summary>
/// The keys of the four lanes as the settings screen rebinds them: two key slots a lane (by default an
/// arrow and a letter), the pad's buttons kept as they are. A key that already serves another lane or a
/// key of the game's own (Enter, Esc, F11 …) is refused with a message; the menu moves do not count,
/// since the arrows move the focus only while no week runs. The bindings are saved with the settings.
/// </summary>
public static class LaneBindings
{
    public const int Slots = 2;

    public static readonly IReadOnlyList<(string Action, string Caption)> Lanes =
    [
        (InputActions.LaneLeft, "Left lane"),
        (InputActions.LaneUp, "Up lane"),
        (InputActions.LaneDown, "Down lane"),
        (InputActions.LaneRight, "Right lane"),
    ];

    /// <summary>The lane's keys, slot by slot (fewer when a lane has fewer).</summary>
    public static List<Key> Keys(string action) =>
        [.. Input.Actions.BindingsOf(action).Where(b => b.IsKey).Select(b => b.Key).Take(Slots)];

    /// <summary>How a key reads on a button.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Left => "←",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Right => "→",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.None => "—",
        _ => key.ToString(),
    };

    /// <summary>
    /// Puts <paramref name="key"/> in the lane's slot. False, with the reason, when the key is taken by another
    /// action (or is this lane's other slot); the bindings are then unchanged.
    /// </summary>
    public static bool Rebind(string action, int slot, Key key, out string message)
    {
        var actions = Input.Actions;
        var binding = InputBinding.Of(key);
        var keys = Keys(action);
        if (slot < keys.Count && keys[slot] == key)
        {
            message = $"{Name(key)} stays on the {Caption(action)}.";
            return true;
        }
        var taken = actions.ActionsBoundTo(binding).FirstOrDefault(a => !a.StartsWith("Menu", StringComparison.Ordinal));
        if (taken is not null)
        {
            message = $"{Name(key)} is already {Describe(taken)}; choose another key.";
            return false;
        }
        if (slot < keys.Count)
            keys[slot] = key;
        else
            keys.Add(key);
        var pad = actions.BindingsOf(action).Where(b => b.IsPad);
        actions.SetBindings(action, [.. keys.Select(InputBinding.Of), .. pad]);
        message = $"{Name(key)} now plays the {Caption(action)}.";
        Save();
        return true;
    }

    /// <summary>Gives the four lanes their first keys and buttons back.</summary>
    public static void Reset()
    {
        foreach (var (action, _) in Lanes)
            Input.Actions.Reset(action);
        Save();
    }

    /// <summary>Applies the saved bindings to the engine's table; unreadable parts are skipped and logged.</summary>
    public static void Load()
    {
        var text = PlayerSettings.instance.bindings;
        if (string.IsNullOrWhiteSpace(text))
            return;
        Log.Problems("The saved key bindings", Input.Actions.LoadJson(text));
    }

    /// <summary>The table as one line of text (replays keep it in a header line).</summary>
    public static string OneLine() => Input.Actions.ToJson().Replace("\r", "").Replace("\n", "");

    private static void Save()
    {
        PlayerSettings.instance.bindings = OneLine();
        PlayerSettings.Commit();
    }

    /// <summary>The lane's caption as a sentence uses it ("left lane"); an action of no lane reads as its name.</summary>
    public static string Caption(string action) =>
        Lanes.FirstOrDefault(l => l.Action == action).Caption?.ToLowerInvariant() ?? action;

    private static string Describe(string action) => action switch
    {
        InputActions.Primary => "the key that presses buttons",
        InputActions.Pause => "the pause key",
        InputActions.Back => "the back key",
        InputActions.Fullscreen => "the fullscreen key",
        InputActions.Screenshot => "the screenshot key",
        InputActions.Overlay => "the overlay key",
        _ when Lanes.Any(l => l.Action == action) => "the " + Caption(action),
        _ => "the " + action + " key",
    };
}
