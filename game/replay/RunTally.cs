using System.Globalization;
using Tunara.Platform;

/// <summary>
/// The figures of one run as the game controller shows them from frame to frame: weeks completed,
/// notes passed and missed, and the week the run reached (counted from one).
/// </summary>
public sealed class RunTally
{
    private GameControllerTunara? _game;
    private GameState _lastState;
    private int _lastPass;
    private int _lastMiss;

    public int WeeksCompleted { get; private set; }
    public int Passes { get; private set; }
    public int Misses { get; private set; }
    public int WeekReached { get; private set; }

    /// <summary>Whether a week of this run has started.</summary>
    public bool Played => WeekReached > 0;

    /// <summary>Counts what changed since the last look; a reloaded scene's controller starts from its own counters.</summary>
    public void Observe(GameControllerTunara game)
    {
        if (!ReferenceEquals(game, _game))
        {
            _game = game;
            _lastState = game.gameState;
            _lastPass = game.NotesPass;
            _lastMiss = game.NotesMiss;
        }
        // The counters go back to zero when a week starts and when the end screen opens; only rises count.
        if (game.NotesPass > _lastPass)
            Passes += game.NotesPass - _lastPass;
        if (game.NotesMiss > _lastMiss)
            Misses += game.NotesMiss - _lastMiss;
        _lastPass = game.NotesPass;
        _lastMiss = game.NotesMiss;
        var state = game.gameState;
        if (state == GameState.PLAYING && game.week + 1 > WeekReached)
            WeekReached = game.week + 1;
        if (state != _lastState && state == GameState.PAUSE)
            WeeksCompleted++;
        _lastState = state;
    }

    /// <summary>More weeks completed is better; at equal weeks, more notes passed.</summary>
    public bool Beats(int weeksCompleted, int passes) =>
        WeeksCompleted > weeksCompleted || (WeeksCompleted == weeksCompleted && Passes > passes);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"weeks completed {WeeksCompleted}, passes {Passes}, misses {Misses}, week reached {WeekReached}");
}
