using System.Globalization;
using Tunara.Platform;

/// <summary>
/// The figures of one run as the game controller shows them from frame to frame: weeks completed,
/// notes passed and missed, the week the run reached (counted from one) and the score.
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

    /// <summary>The song of a free-play run; null for a run of weeks.</summary>
    public string? Song { get; private set; }

    /// <summary>The run's score as the score board keeps it.</summary>
    public long Score { get; private set; }

    private ScoreBoard? _board;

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
        if (state == GameState.PLAYING)
            Song = game.FreePlaySong;
        if (state != _lastState && state == GameState.PAUSE)
            WeeksCompleted++;
        _lastState = state;
        if (!_board.IsAlive())
            _board = SceneObject.FindFirst<ScoreBoard>();
        if (_board.IsAlive() && Played)
            Score = _board!.Run.Score;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"weeks completed {WeeksCompleted}, passes {Passes}, misses {Misses}, week reached {WeekReached}, score {Score}{(Song is null ? "" : ", song " + Song)}");
}
