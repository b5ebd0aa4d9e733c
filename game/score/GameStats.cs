using System.Globalization;
using Tunara.Platform;

/// <summary>
/// Keeps the player's totals in the saved preferences: the weeks reached (stored as the highest week
/// started, counted from one; shown as that week's label names it, from Week 0), the notes passed and the runs played. It watches the game controller from frame
/// to frame and keeps the line of totals in the home and end screens' labels.
/// </summary>
public class GameStats : Behaviour
{
    public const string BestWeekKey = "best_week";
    public const string NotesPassedKey = "notes_passed";
    public const string RunsPlayedKey = "runs_played";

    public TextLabel? homeStatsText;
    public TextLabel? endStatsText;

    private GameControllerTunara? _game;
    private GameState _lastState;
    private int _lastPass;

    // Bumped on every change, so a label is rewritten only when its line would differ.
    private int _version;
    private int _homeVersion = -1;
    private int _endVersion = -1;

    /// <summary>The number of weeks reached: 3 when week index 2 was the highest started, 0 before any.</summary>
    public int BestWeek { get; private set; }

    public int NotesPassed { get; private set; }

    public int RunsPlayed { get; private set; }

    protected override void OnStarted()
    {
        BestWeek = Math.Max(0, Vexa.PlayerPrefs.GetInt(BestWeekKey, 0));
        NotesPassed = Math.Max(0, Vexa.PlayerPrefs.GetInt(NotesPassedKey, 0));
        RunsPlayed = Math.Max(0, Vexa.PlayerPrefs.GetInt(RunsPlayedKey, 0));
    }

    protected override void OnFrame()
    {
        Watch();
        Show(homeStatsText, ref _homeVersion);
        Show(endStatsText, ref _endVersion);
    }

    /// <summary>The line of totals, e.g. "best Week 2 · 128 notes · 9 runs"; weeks are named as the week label names them.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{(BestWeek > 0 ? $"best Week {BestWeek - 1} · " : "")}{Count(NotesPassed, "note")} · {Count(RunsPlayed, "run")}");

    private static string Count(int n, string noun) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {noun}{(n == 1 ? "" : "s")}");

    private void Watch()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive())
            return;
        if (!ReferenceEquals(game, _game))
        {
            _game = game;
            _lastState = game.gameState;
            _lastPass = game.NotesPass;
        }
        var state = _game!.gameState;
        // From the home or end screen the only way on is a Play of week 0: a new run. A week whose
        // target is met at once leaves for PAUSE in that same frame, so any way out of those two counts.
        if (IsIdle(_lastState) && !IsIdle(state))
            RunsPlayed = Set(RunsPlayedKey, RunsPlayed + 1);
        if (state == GameState.PLAYING && _game.week + 1 > BestWeek)
            BestWeek = Set(BestWeekKey, _game.week + 1);
        int pass = _game.NotesPass;
        if (pass > _lastPass)
            NotesPassed = Set(NotesPassedKey, NotesPassed + (pass - _lastPass));
        _lastPass = pass;
        if (state == GameState.GAMEOVER && _lastState != GameState.GAMEOVER)
            SaveNow();
        _lastState = state;
    }

    private static bool IsIdle(GameState s) => s is GameState.START or GameState.GAMEOVER;

    private int Set(string key, int value)
    {
        Vexa.PlayerPrefs.SetInt(key, value);
        _version++;
        return value;
    }

    // The quit save keeps the totals too; writing at the end of each run means a crash or a killed
    // process later on loses nothing of the runs already over.
    internal static void SaveNow()
    {
        try
        {
            Vexa.PlayerPrefs.Save();
        }
        catch (IOException e)
        {
            Log.Error($"The stats could not be saved now; they are saved again when the game quits. {e.Message}");
        }
    }

    private void Show(TextLabel? label, ref int shown)
    {
        // Hidden labels are written too, so a screen shows the current line in the frame it opens. Neither
        // screen opens while a week runs (both follow a change of state, seen here first), so a pass
        // during play builds no line: the week's frames stay free of allocations.
        if (!label.IsAlive() || shown == _version || _game is { gameState: GameState.PLAYING })
            return;
        label.text = Line();
        shown = _version;
    }
}
