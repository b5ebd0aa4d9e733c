using System.Globalization;
using Tunara.Platform;

/// <summary>
/// While the tap-to-play panel waits in the run of weeks, the week label and the pass and miss bars show
/// the week that the tap starts (after Week 5, Week 0 with its own target), not the one just completed;
/// the counters themselves are left as they are until that week's Play resets them. The panel's hint
/// names the lanes' keys as they are bound now, and the pad once one is connected or used.
/// </summary>
public sealed class ComingWeek : Behaviour
{
    private bool _padSeen;
    private string _hintShown = "";
    // What the panel was last written for: it is written when it comes up and again only when these change,
    // not at every frame it waits (the hint and the week's texts are a few strings each).
    private (bool Up, bool Pad, int Bindings, int Week, GameState State, string? Song, int Weeks) _shownFor;
    private int _bindings;
    private ActionTable? _table;

    protected override void OnEnabled()
    {
        _table = Engine.Current.Input.Actions;
        _table.Changed += BindingsChanged;
    }

    protected override void OnDisabled()
    {
        if (_table is not null)
            _table.Changed -= BindingsChanged;
        _table = null;
    }

    private void BindingsChanged() => _bindings++;

    protected override void OnFrame()
    {
        _padSeen |= PadUsed();
        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        bool up = game.IsAlive() && ui.IsAlive() && ui!.tapToPlayPanel.IsAlive() && ui.tapToPlayPanel!.ActiveInHierarchy;
        if (!up)
        {
            _shownFor = default;
            return;
        }
        _padSeen |= PadConnected();
        var shownFor = (true, _padSeen, _bindings, game!.week, game.gameState, game.FreePlaySong, game.listWeeks.Count);
        if (shownFor == _shownFor)
            return;
        _shownFor = shownFor;
        ShowHint(ui!);
        if (game.gameState == GameState.PLAYING || game.FreePlaySong is not null || game.listWeeks.Count == 0)
            return;
        var week = game.listWeeks[Math.Clamp(game.week, 0, game.listWeeks.Count - 1)];
        var label = "Week " + game.week.ToString(CultureInfo.InvariantCulture);
        if (ui!.weekText.IsAlive() && ui.weekText!.text != label)
            ui.weekText.text = label;
        if (ui.notePass.IsAlive())
        {
            ui.notePass!.maxValue = week.maxNote;
            ui.notePass.value = 0;
        }
        if (ui.noteMiss.IsAlive())
            ui.noteMiss!.value = 0;
        var board = SceneObject.FindFirst<ScoreBoard>();
        Set(board?.passCountText, string.Create(CultureInfo.InvariantCulture, $"0 / {week.maxNote}"));
        Set(board?.missCountText, string.Create(CultureInfo.InvariantCulture, $"0 / {GameControllerTunara.MaxNotesMiss}"));
    }

    private void ShowHint(UIControllerTunara ui)
    {
        var hint = ui.tapToPlayPanel!.GetComponentsInChildren<TextLabel>().FirstOrDefault(l => l.Object.Name == "TapHint");
        if (hint is null)
            return;
        var text = Hint(_padSeen) + " · press when a note covers its marker";
        if (text != _hintShown || hint.text != text)
        {
            _hintShown = text;
            hint.text = text;
        }
    }

    /// <summary>The lanes' keys as bound, first keys then second ("← ↑ ↓ → or D F J K"), and the pad's when <paramref name="pad"/>.</summary>
    public static string Hint(bool pad)
    {
        var slots = new List<string>();
        for (int slot = 0; slot < LaneBindings.Slots; slot++)
        {
            var keys = LaneBindings.Lanes.Select(l => LaneBindings.Keys(l.Action)).ToList();
            if (keys.All(k => k.Count <= slot))
                continue;
            slots.Add(string.Join(" ", keys.Select(k => LaneBindings.Name(slot < k.Count ? k[slot] : Key.None))));
        }
        var text = string.Join(" or ", slots);
        return pad ? text + " or the pad" : text;
    }

    private static bool PadConnected()
    {
        var rumble = Engine.Current.Haptics.Rumble;
        if (rumble is null)
            return false;
        for (int p = 0; p < Haptics.Pads; p++)
        {
            if (rumble.IsConnected(p))
                return true;
        }
        return false;
    }

    private static bool PadUsed()
    {
        foreach (var e in Engine.Current.Input.FrameEvents)
        {
            if (e.Kind == InputKind.PadDown)
                return true;
        }
        return false;
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label.IsAlive() && label!.text != text)
            label.text = text;
    }
}
