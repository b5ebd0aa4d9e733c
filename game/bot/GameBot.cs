using System.Runtime.InteropServices;
using Tunara.Platform;

/// <summary>
/// Plays the game scene by itself: presses the screens' buttons, taps each lane when a note lies on
/// its marker line (skipping a share of the notes, <see cref="missRate"/>), and keeps the tally that
/// soak runs and quick checks read. It survives scene reloads.
/// </summary>
public sealed class GameBot : Behaviour
{
    /// <summary>Share of notes the bot lets pass unplayed, 0..1.</summary>
    public float missRate;

    /// <summary>Seconds of real time the bot leaves the week-complete panel and the end screen up before it goes on, as a player reading the results would.</summary>
    public float readSeconds;

    private float _reading;

    /// <summary>A week (from 0) whose notes the bot lets pass unplayed, so every run is lost there; -1 for none.</summary>
    public int losesWeek = -1;

    /// <summary>A song the bot plays in free play on its beat grid (at the speed last chosen in the list) instead of the run of weeks; null for the weeks.</summary>
    public SongInfo? freePlaySong;

    // The play (the controller's count) in which the bot last saw the game paused: its later presses are named so.
    private int _pausedPlay = -1;

    /// <summary>Seed of the bot's own choices, apart from the game's random numbers.</summary>
    public int seed = 1;

    private System.Random? _rng;
    // What the bot knows of each note in play. A note object that left play may come back from the pool as
    // another note: its serial tells them apart.
    private struct Seen
    {
        public int Serial;
        public bool Play;
        public float LastY;
        public bool Tapped;
    }

    private readonly Dictionary<NoteTunara, Seen> _seen = [];
    private readonly List<NoteTunara> _gone = [];
    private GameState _lastState;
    private int _lastPass;
    private int _lastMiss;
    private GameControllerTunara? _boundTo;

    // A note that reports its miss has reached the border in the frame before; it may rise this far in a frame.
    private const float MissReach = 1.5f;

    /// <summary>The tally so far.</summary>
    public BotTally Tally { get; } = new();

    /// <summary>The log line of the last charted run the bot finished, if any.</summary>
    public string? LastRunLine { get; private set; }

    private ScoreBoard? _board;
    private int _boardLines;
    // The time of the note each lane decided last: a lane's notes come in order, so each is decided once.
    private readonly double[] _chartDecided = new double[4];
    private ChartPlay? _decidedFor;

    protected override void OnCreated() => SceneObject.MarkPersistent(Object);

    protected override void OnFrame()
    {
        // A player closes a simulated ad when it lets them; the bot does so at once.
        var ads = Engine.Current.Ads;
        if (ads.Showing is not null)
        {
            ads.FinishNow();
            if (ads.CloseNow())
                Tally.AdsClosed++;
            return;
        }
        var game = GameControllerTunara.Instance;
        var ui = UIControllerTunara.Instance;
        if (game.IsAlive() && Time.Scale == 0 && game!.gameState == GameState.PLAYING)
            _pausedPlay = game.PlayCount;
        if (!game.IsAlive() || !ui.IsAlive() || Time.Scale == 0)
            return;
        if (!ReferenceEquals(game, _boundTo))
        {
            // A reloaded scene starts its counters from zero.
            if (_boundTo.IsAlive())
                _boundTo.Judged -= Tally.Score.Add;
            _boundTo = game;
            game.Judged += Tally.Score.Add;
            _lastPass = game.NotesPass;
            _lastMiss = game.NotesMiss;
            _lastState = game.gameState;
            _seen.Clear();
        }
        Track(game!);
        WatchRunLines();
        PressScreens(ui!);
        if (game.gameState == GameState.PLAYING && game.Chart is { } chart)
            PlayChart(game, chart);
        else if (game.gameState == GameState.PLAYING)
            TapLanes(game);
    }

    private void Track(GameControllerTunara game)
    {
        if (game.NotesPass > _lastPass)
            Tally.Passes += game.NotesPass - _lastPass;
        if (game.NotesMiss > _lastMiss)
            Tally.Misses += game.NotesMiss - _lastMiss;
        _lastPass = game.NotesPass;
        _lastMiss = game.NotesMiss;
        if (game.gameState != _lastState)
        {
            if (game.gameState == GameState.PAUSE)
                Tally.WeeksCompleted++;
            else if (game.gameState == GameState.GAMEOVER)
                Tally.RunsLost++;
            _lastState = game.gameState;
        }

        _gone.Clear();
        foreach (var (note, seen) in _seen)
        {
            if (!note.InPlay || note.Serial != seen.Serial)
                _gone.Add(note);
        }
        float border = game.borderTop!.Transform.Position.Y;
        foreach (var note in _gone)
        {
            // Each note that left is accounted for by how it left, independently of the game's counters.
            var seen = _seen[note];
            if (seen.Tapped)
                Tally.SeenPassed++;
            else if (seen.LastY + MissReach >= border)
                Tally.SeenMissed++;
            else
                Tally.SeenRemoved++;
            _seen.Remove(note);
        }
        var children = game.noteParent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var note = children[i].Object.GetComponent<NoteTunara>();
            if (note is null || !note.InPlay)
                continue;
            ref var seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_seen, note, out bool known);
            if (!known)
            {
                _rng ??= new System.Random(seed);
                seen.Serial = note.Serial;
                seen.Play = _rng.NextDouble() >= missRate && !(game.FreePlaySong is null && game.week == losesWeek);
                Tally.Spawned++;
            }
            seen.LastY = note.position.Y;
        }
        // A run cut off by a time limit ends with notes on their way: they are neither removed nor lost.
        // A chart's missed notes and held holds stay in view with their outcome counted already.
        Tally.InPlay = game.Chart is { } chart && game.gameState == GameState.PLAYING ? chart.WaitingInView : _seen.Count;
    }

    // The note a passing probe found, once it has left play: the bot's own tap passed it.
    private void MarkTapped(SceneObject found)
    {
        if (found.GetComponent<NoteTunara>() is not { } note || !_seen.TryGetValue(note, out var seen) || (note.InPlay && note.Serial == seen.Serial))
            return;
        seen.Tapped = true;
        _seen[note] = seen;
    }

    private void WatchRunLines()
    {
        if (!_board.IsAlive())
        {
            _board = SceneObject.FindFirst<ScoreBoard>();
            _boardLines = 0;
        }
        if (_board.IsAlive() && _board!.RunLines != _boardLines)
        {
            _boardLines = _board.RunLines;
            LastRunLine = _board.LastRunLine;
        }
    }

    // A chart: each lane's next note is pressed in the first frame at or after its time, a hold kept down to its end.
    private void PlayChart(GameControllerTunara game, ChartPlay chart)
    {
        double ms = game.Clock.Now * 1000;
        if (!ReferenceEquals(chart, _decidedFor))
        {
            _decidedFor = chart;
            Array.Fill(_chartDecided, double.NegativeInfinity);
        }
        for (int l = 0; l < 4; l++)
        {
            var lane = (TypeNote)l;
            chart.BotHold(lane, chart.HoldingIn(lane) >= 0);
            if (chart.HoldingIn(lane) >= 0 || chart.NextIn(lane) is not { } note || ms < note.StartMs)
                continue;
            if (note.StartMs <= _chartDecided[l])
                continue;
            _chartDecided[l] = note.StartMs;
            _rng ??= new System.Random(seed);
            if (_rng.NextDouble() < missRate)
                continue;
            switch (lane)
            {
                case TypeNote.Left: game.RaycastLeft(); break;
                case TypeNote.Up: game.RaycastUp(); break;
                case TypeNote.Down: game.RaycastDown(); break;
                default: game.RaycastRight(); break;
            }
            chart.BotHold(lane, chart.HoldingIn(lane) >= 0);
            if (game.gameState != GameState.PLAYING)
                return;
        }
    }

    private void PressScreens(UIControllerTunara ui)
    {
        bool results = ui.endGameScreen!.ActiveInHierarchy || ui.nextWeekPanel!.ActiveInHierarchy;
        _reading = results ? _reading + Time.UnscaledDelta : 0f;
        if (results && _reading < readSeconds)
            return;
        if (ui.endGameScreen!.ActiveInHierarchy)
            ui.OnClick_Restart();
        else if (ui.nextWeekPanel!.ActiveInHierarchy)
            ui.OnClick_NextWeek();
        else if (ui.tapToPlayPanel!.ActiveInHierarchy)
            ui.OnClick_TapToPlay();
        else if (ui.homeScreen!.ActiveInHierarchy)
        {
            if (freePlaySong is not null && GameControllerTunara.Instance is { } game)
                game.ChooseFreePlay(freePlaySong, Math.Max(0, Vexa.PlayerPrefs.GetInt(FreePlayMenu.SpeedKey, 0)));
            ui.OnClick_Start();
        }
    }

    // How long after the note's time on the week's clock this press comes: the clock as it stands in this
    // frame (advanced already, or about to be by this frame's delta) against the time the note reaches its marker.
    private static double? LateOnClock(GameControllerTunara game, NoteTunara note, float markerY)
    {
        if (note.ClockTimeAt(markerY) is not { } due)
            return null;
        double now = game.Clock.AdvancedIn == Time.FrameCount ? game.Clock.Now : game.Clock.Now + Time.Delta * game.Clock.Rate;
        return now - due;
    }

    // The song's position as the mixer has counted it, against the same estimate between its steps that the
    // week's clock makes: a sound started now is mixed in beside the counted position, up to a step behind.
    private double MixerBehind(GameControllerTunara game)
    {
        var song = game.beatsAudioSource;
        if (!song.IsAlive() || !song!.isPlaying)
            return 0;
        return _songEstimate - song.time;
    }

    private readonly PlaybackClock _song = new();
    private double _songEstimate;

    private void FollowSong(GameControllerTunara game)
    {
        var song = game.beatsAudioSource;
        if (song.IsAlive() && song!.isPlaying)
            _songEstimate = _song.Next(song.time, Time.RealSinceStart);
        else
            _song.Reset();
    }

    private void TapLanes(GameControllerTunara game)
    {
        FollowSong(game);
        var children = game.noteParent!.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var note = children[i].Object.GetComponent<NoteTunara>();
            if (note is null || !_seen.TryGetValue(note, out var seen) || seen.Serial != note.Serial || !seen.Play)
                continue;
            var marker = note.typeNote switch
            {
                TypeNote.Left => game.checkLeft!,
                TypeNote.Up => game.checkUp!,
                TypeNote.Down => game.checkDown!,
                _ => game.checkRight!,
            };
            // In the first frame that shows the note on or just past its marker's line: a player on the beat.
            float dy = note.Transform.Position.Y - marker.Transform.Position.Y;
            if (dy < 0f || dy > 2.5f)
                continue;
            seen.Play = false;
            _seen[note] = seen;
            double? late = LateOnClock(game, note, marker.Transform.Position.Y);
            int playing = game.PlayCount;
            // Named before the press: a pass that completes the week moves the week on.
            var play = new BotTally.PlayOf(playing, game.FreePlaySong, game.week, _pausedPlay == playing);
            double behind = MixerBehind(game);
            switch (note.typeNote)
            {
                case TypeNote.Left: game.RaycastLeft(); break;
                case TypeNote.Up: game.RaycastUp(); break;
                case TypeNote.Down: game.RaycastDown(); break;
                default: game.RaycastRight(); break;
            }
            // The probe that found a note holds its collider: that note (not always the one aimed at) was passed.
            if (game.LastHit.collider is { } found)
            {
                if (late is { } l && ReferenceEquals(found.Object, note.Object))
                    Tally.Pressed(play, PlayerSettings.SongLead, l, behind);
                MarkTapped(found.Object);
            }
            if (game.gameState != GameState.PLAYING)
                return;
        }
    }
}
