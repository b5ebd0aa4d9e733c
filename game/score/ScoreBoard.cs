using System.Globalization;
using Tunara.Platform;

/// <summary>
/// Keeps score beside the game: it follows the controller's judgements into a week's and a run's
/// <see cref="ScoreKeeper"/>, shows score, combo and accuracy during play, the counts on the passes and
/// misses bars and an early/late mark beside NEARLY, writes the week's figures into the week-complete
/// panel and the run's figures and bests into the end screen, and keeps the bests in the preferences.
/// </summary>
public class ScoreBoard : Behaviour
{
    public TextLabel? scoreText;
    public TextLabel? comboText;
    public TextLabel? accuracyText;
    public TextLabel? passCountText;
    public TextLabel? missCountText;
    public TextLabel? timingLeft;
    public TextLabel? timingUp;
    public TextLabel? timingDown;
    public TextLabel? timingRight;
    public TextLabel? weekResultsText;
    public TextLabel? endResultsText;
    public TextLabel? homeBestsText;

    /// <summary>Seconds an early/late mark stays, as long as the judgement it stands beside.</summary>
    public float timingSeconds = 0.5f;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color EarlyColor = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color LateColor = new(1f, 0.7f, 0.45f, 1f);

    private GameControllerTunara? _game;
    private GameState _lastState;
    private int _lastPlay;
    private string? _song;
    private string? _title;
    private string? _bestsKey;
    private ChartPlay? _chart;
    private int _runWeek;
    // The run of weeks starts over at Week 0 after its last week: the round it is in, from 1.
    private int _round = 1;
    /// <summary>
    /// The record as it stood when the run began; Record overwrites the saved one during the run,
    /// so RunOver needs this copy.
    /// </summary>
    private BestRecord _bestsBefore;
    private bool _hudDirty = true;
    private int _shownPass = -1;
    private int _shownMiss = -1;
    private int _shownTarget = -1;
    /// <summary>
    /// Seconds left for each lane's mark, not the left lane's label; indexed by the TypeNote value,
    /// 0 when no mark is showing.
    /// </summary>
    private readonly float[] _timingLeft = new float[4];

    /// <summary>The figures of the week running or last run.</summary>
    public ScoreKeeper Week { get; } = new();

    /// <summary>The figures of the run so far: its weeks, or one song of free play.</summary>
    public ScoreKeeper Run { get; } = new();

    /// <summary>The log line of the last charted run that came to its end, and how many have.</summary>
    public string? LastRunLine { get; private set; }
    public int RunLines { get; private set; }

    protected override void OnStarted()
    {
        ShowHomeBests();
        foreach (var label in Timings())
            Set(label, "");
        foreach (var label in (TextLabel?[])[scoreText, comboText, accuracyText, passCountText, missCountText, .. Timings()])
        {
            if (label.IsAlive())
                label.Reserve(TextRoom);
        }
    }

    /// <summary>
    /// Bind goes first because the later steps use _game without a check, and Sync precedes ShowHud
    /// because a new week marks the display dirty.
    /// </summary>
    protected override void OnFrame()
    {
        if (!Bind())
            return;
        Sync();
        if (_hudDirty)
            ShowHud();
        ShowBars();
        FadeTimings();
    }

    protected override void OnDestroyed()
    {
        Unfollow();
        _game = null;
    }

    private bool Bind()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive())
            return false;
        if (!ReferenceEquals(game, _game))
        {
            // Detach while _game still names the old controller; afterwards its events could no
            // longer be unhooked.
            Unfollow();
            _game = game;
            _game.Judged += OnJudged;
            _game.CountersChanged += ShowBars;
            // Starting from the controller's present state and count keeps what happened before
            // binding from looking like a fresh change.
            _lastState = _game.gameState;
            _lastPlay = _game.PlayCount;
        }
        return true;
    }

    private void Unfollow()
    {
        if (!_game.IsAlive())
            return;
        _game.Judged -= OnJudged;
        _game.CountersChanged -= ShowBars;
    }

    private void OnJudged(Judgement j)
    {
        Sync();
        Week.Add(j);
        Run.Add(j);
        _hudDirty = true;
        if (j.Kind == JudgementKind.Nearly && Timing(j.Lane) is { } label && (j.IsEarly || j.IsLate))
        {
            var text = new CharWriter(stackalloc char[TextRoom]);
            text.Append(j.IsEarly ? "EARLY " : "LATE ");
            text.Append(MathF.Abs(j.Offset) * 1000, "0");
            text.Append(" ms");
            label.SetText(text.Text);
            label.color = j.IsEarly ? EarlyColor : LateColor;
            _timingLeft[(int)j.Lane] = timingSeconds;
        }
    }

    // Follows the run from the controller's state: a Play after the home or end screen starts a run,
    // every Play a week; a week completed or a run over is written up once.
    private void Sync()
    {
        var game = _game!;
        bool started = game.PlayCount != _lastPlay;
        if (started)
        {
            if (_lastState is GameState.START or GameState.GAMEOVER)
            {
                Run.Reset();
                _song = game.FreePlaySong;
                _title = game.FreePlayTitle;
                _bestsKey = game.BestsKey;
                _bestsBefore = Bests.Of(_bestsKey);
                _round = 1;
            }
            else if (game.week < _runWeek)
                _round++;
            _runWeek = game.week;
            _chart = game.Chart;
            Week.Reset();
            _lastPlay = game.PlayCount;
            _hudDirty = true;
        }
        var state = game.gameState;
        if (state != _lastState || started)
        {
            _lastState = state;
            if (state == GameState.PAUSE)
                WeekComplete();
            else if (state == GameState.GAMEOVER)
                RunOver();
        }
    }

    private void WeekComplete()
    {
        Log.Info(string.Create(Inv, $"Week {_runWeek} complete: {Summary(Week)}"));
        Bests.Record(_bestsKey, Run, over: false);
        GameStats.SaveNow();
        Set(weekResultsText, string.Create(Inv,
            $"score {Week.Score:N0} · accuracy {Week.Accuracy:0.0}%\n{Counts(Week)}\nbest combo {Week.BestCombo} · early {Week.Early} · late {Week.Late}\nrun score {Run.Score:N0}"));
    }

    private void RunOver()
    {
        var now = Bests.Record(_bestsKey, Run, over: true);
        GameStats.SaveNow();
        var (score, combo, accuracy) = _bestsBefore.BeatenBy(Run);
        var song = _song is null ? null : ControlText.Escape(_title ?? _song);
        var what = song is null
            ? string.Create(Inv, $"reached Week {_runWeek}{(_round > 1 ? $" of round {_round}" : "")}")
            : _chart is { } c ? Wrap([song, string.Create(Inv, $"{ControlText.Escape(c.Chart.Id)}{(c.Rate != 1 ? $" at {c.Rate:0.0#}×" : "")}"), "chart complete"])
            : string.Create(Inv, $"{song} · {(Run.Misses >= GameControllerTunara.MaxNotesMiss ? "four misses" : "song complete")}");
        Log.Info(string.Create(Inv, $"Run over ({what.Replace('\n', ' ')}): {Summary(Run)}"));
        if (_chart is not null)
        {
            LastRunLine = RunLine(_song!, _chart, Run);
            RunLines++;
            Log.Info(LastRunLine);
        }
        var best = _song is null ? "best" : _chart is null ? "song best" : "chart best";
        var holds = _chart is { } hc && hc.Chart.Chart.HoldCount > 0
            ? string.Create(Inv, $"\nholds held {Run.HoldsHeld} of {hc.Chart.Chart.HoldCount}{(Run.HoldsDropped > 0 ? $" · {Run.HoldsDropped} dropped" : "")}") : "";
        Set(endResultsText, string.Create(Inv,
            $"{what}\nscore {Run.Score:N0} · accuracy {Run.Accuracy:0.0}%\n{(_chart is { } tc ? Wrap([.. TierItems(tc.Tiers, Run), string.Create(Inv, $"OOPS {Run.Misses}")]) : Counts(Run))}{holds}\nbest combo {Run.BestCombo} · early {Run.Early} · late {Run.Late}\n\n" +
            $"{best} score {now.Score:N0}{New(score)}\n{best} combo {now.Combo}{New(combo)}\n{best} accuracy {now.Accuracy:0.0}%{New(accuracy)}"));
        ShowHomeBests();
    }

    /// <summary>The one line a finished charted run writes to the log (and the bot prints at the end).</summary>
    public static string RunLine(string song, ChartPlay chart, ScoreKeeper k) => string.Create(Inv,
        $"run: song {ControlText.Escape(song)}, chart {ControlText.Escape(chart.Chart.Id)}, score {k.Score}, accuracy {k.Accuracy:0.0}%, best combo {k.BestCombo}, holds held {k.HoldsHeld} of {chart.Chart.Chart.HoldCount}, dropped {k.HoldsDropped}, notes {chart.Chart.Chart.Notes.Count}, {TierCounts(chart.Tiers, k)} (early {k.Early}, late {k.Late}), OOPS {k.Misses}, empty presses {k.EmptyPresses + k.FreePresses}");

    // "SPOT ON 21, NEAT 3, NEARLY 1, SLOPPY 0": the judge's tiers by name, without their marks.
    private static string TierCounts(JudgeTiers tiers, ScoreKeeper k) => string.Join(", ", TierItems(tiers, k));

    // "SPOT ON 21": a tier by name, without its mark, and its count; the log's line and the results share them.
    private static IEnumerable<string> TierItems(JudgeTiers tiers, ScoreKeeper k) =>
        tiers.Tiers.Select(t => string.Create(Inv, $"{t.Name.TrimEnd('!')} {k.CountOf(t.Name)}"));

    /// <summary>The figures in one line for the log, in the bot line's words.</summary>
    public static string Summary(ScoreKeeper k) => string.Create(Inv,
        $"score {k.Score}, best combo {k.BestCombo}, accuracy {k.Accuracy:0.0}%, SPOT ON {k.SpotOn}, NEARLY {k.Nearly} (early {k.Early}, late {k.Late}), OOPS {k.Misses}, empty presses {k.EmptyPresses}");

    private static string New(bool isNew) => isNew ? " · new best!" : "";

    /// <summary>
    /// The items joined by " · ", a line break instead wherever the line would pass <paramref name="width"/>
    /// characters: about what the results panel holds across at its font.
    /// </summary>
    private static string Wrap(IReadOnlyList<string> items, int width = 40)
    {
        var b = new System.Text.StringBuilder();
        int line = 0;
        foreach (var item in items)
        {
            if (b.Length > 0 && line + 3 + item.Length > width)
            {
                b.Append('\n');
                line = 0;
            }
            else if (b.Length > 0)
            {
                b.Append(" · ");
                line += 3;
            }
            b.Append(item);
            line += item.Length;
        }
        return b.ToString();
    }

    private static string Counts(ScoreKeeper k) => string.Create(Inv,
        $"SPOT ON {k.SpotOn} · NEARLY {k.Nearly} · OOPS {k.Misses}{(k.EmptyPresses > 0 ? $" · empty {k.EmptyPresses}" : "")}");

    /// <summary>
    /// Shows the weeks' record only, never a song's; a best score of 0 leaves the line blank.
    /// </summary>
    private void ShowHomeBests()
    {
        var b = Bests.Of(null);
        Set(homeBestsText, b.Score == 0 ? "" : string.Create(Inv,
            $"best score {b.Score:N0} · best combo {b.Combo} · best accuracy {b.Accuracy:0.0}%"));
    }

    // Room for the figures of play, formatted here into the labels' own buffers: no string is made for them.
    private const int TextRoom = 64;

    private void ShowHud()
    {
        _hudDirty = false;
        var score = new CharWriter(stackalloc char[TextRoom]);
        score.Append(Run.Score, "N0");
        Show(scoreText, score.Text);
        var combo = new CharWriter(stackalloc char[TextRoom]);
        if (Run.Combo >= 2)
        {
            combo.Append("combo ");
            combo.Append(Run.Combo);
            if (Run.Multiplier > 1)
            {
                combo.Append("  ×");
                combo.Append(Run.Multiplier);
            }
        }
        Show(comboText, combo.Text);
        var accuracy = new CharWriter(stackalloc char[TextRoom]);
        accuracy.Append(Run.Accuracy, "0.0");
        accuracy.Append('%');
        Show(accuracyText, accuracy.Text);
    }

    private static void Show(TextLabel? label, ReadOnlySpan<char> chars)
    {
        if (label.IsAlive())
            label.SetText(chars);
    }

    private void ShowBars()
    {
        var game = _game!;
        int pass = game.NotesPass, miss = game.NotesMiss;
        // Before the tap, a chart picked in free play shows its own notes and no miss limit; the weeks' panel is ComingWeek's.
        var coming = game.gameState == GameState.START ? game.FreePlayChart : null;
        bool charted = game.gameState == GameState.START ? coming is not null : game.Chart is not null;
        int target = game.gameState == GameState.START ? coming?.Chart.Notes.Count ?? 0 : game.Chart is { } chart ? chart.Chart.Chart.Notes.Count : game.CurrentWeek.maxNote;
        if (pass == _shownPass && miss == _shownMiss && target == _shownTarget)
            return;
        _shownPass = pass;
        _shownMiss = miss;
        _shownTarget = target;
        // Written figure by figure: see CharWriter for why not through an interpolated string.
        var passes = new CharWriter(stackalloc char[TextRoom]);
        passes.Append(pass);
        if (target is not (<= 0 or int.MaxValue))
        {
            passes.Append(" / ");
            passes.Append(target);
        }
        Show(passCountText, passes.Text);
        var misses = new CharWriter(stackalloc char[TextRoom]);
        misses.Append(miss);
        if (!charted)
        {
            misses.Append(" / ");
            misses.Append(GameControllerTunara.MaxNotesMiss);
        }
        Show(missCountText, misses.Text);
    }

    /// <summary>
    /// The label is cleared once, in the frame its time runs out: 0.5 s at 0.2 s a frame goes 0.3,
    /// 0.1, -0.1 and clears on the third.
    /// </summary>
    private void FadeTimings()
    {
        for (int i = 0; i < _timingLeft.Length; i++)
        {
            if (_timingLeft[i] <= 0)
                continue;
            _timingLeft[i] -= Time.Delta;
            if (_timingLeft[i] <= 0)
                Set(Timing((TypeNote)i), "");
        }
    }

    private TextLabel? Timing(TypeNote lane) => lane switch
    {
        TypeNote.Left => timingLeft,
        TypeNote.Up => timingUp,
        TypeNote.Down => timingDown,
        _ => timingRight,
    };

    private IEnumerable<TextLabel?> Timings() => [timingLeft, timingUp, timingDown, timingRight];

    /// <summary>
    /// Labels are optional: one that is not alive is skipped, so callers need no check.
    /// </summary>
    private static void Set(TextLabel? label, string text)
    {
        if (label.IsAlive())
            label.text = text;
    }
}
