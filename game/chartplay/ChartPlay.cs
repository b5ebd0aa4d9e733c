using System.Numerics;
using Tunara.Charts;
using Tunara.Platform;

/// <summary>
/// One charted run of free play: the chart's notes rise so that each reaches its marker at its time on the
/// week's clock (which follows the song, so a note at 1 s of the audio is on its marker when the player hears
/// 1 s of it), presses are judged by time against the note's time through <see cref="JudgeTiers"/>, lane by
/// lane, and hold notes are kept down to their end. The controller feeds it the clock and the presses; it
/// hands every judgement back to the controller, which counts and shows it as the lane checks do.
/// </summary>
public sealed class ChartPlay
{
    private enum State : byte { Waiting, Hit, Holding, Held, Dropped, Missed }

    /// <summary>A note is never spawned more than this long before the song begins (a chart whose first note sits at its very start).</summary>
    public const double MaxCountIn = 4.0;

    /// <summary>Time from the song's start, or the last note's end, to the end of the run where the song's length is unknown.</summary>
    public const double Tail = 2.0;

    private static readonly Color[] LaneColors =
    [
        new(1f, 0.42f, 0.545f, 1f),
        new(0.31f, 0.82f, 0.77f, 1f),
        new(1f, 0.784f, 0.341f, 1f),
        new(0.549f, 0.482f, 1f, 1f),
    ];

    private readonly ChartNote[] _notes;
    private readonly State[] _state;
    private readonly NoteTunara?[] _views;
    // A view's serial when it was given its note: an object back in the pool may come again as another note.
    private readonly int[] _serials;
    private readonly SpriteRenderer?[] _bodies;
    private readonly double[] _droppedAt;
    private readonly List<int>[] _lanes = [[], [], [], []];
    private readonly int[] _next = new int[4];
    private readonly int[] _holding = [-1, -1, -1, -1];
    private readonly bool[] _botDown = new bool[4];
    // The notes in view; room for every note is made with the run, so notes coming into view never grow it in play.
    private readonly List<int> _live;
    private int _nextSpawn;
    private int _resolved;
    private Sprite? _bodySprite;
    private bool _bodySpriteLooked;

    public ChartPlay(SongInfo song, SongChart chart, JudgeTiers? tiers = null, double rate = 1)
    {
        Song = song;
        Chart = chart;
        Tiers = tiers ?? JudgeTiers.Standard;
        Rate = rate;
        var notes = chart.Chart.Notes;
        _notes = [.. notes];
        _state = new State[_notes.Length];
        _views = new NoteTunara?[_notes.Length];
        _serials = new int[_notes.Length];
        _bodies = new SpriteRenderer?[_notes.Length];
        _droppedAt = new double[_notes.Length];
        _live = new List<int>(_notes.Length);
        for (int i = 0; i < _notes.Length; i++)
            _lanes[(int)_notes[i].Lane].Add(i);
    }

    public SongInfo Song { get; }
    public SongChart Chart { get; }
    public JudgeTiers Tiers { get; }

    /// <summary>
    /// The playback rate the chart is practised at (1 as written). The week's clock runs in the song's time, so
    /// a window of the judge, which is the player's time, spans that many times its milliseconds of the song.
    /// </summary>
    public double Rate { get; }

    /// <summary>Holds kept to their end, and let go early (after a passed head), so far.</summary>
    public int HoldsHeld { get; private set; }
    public int HoldsDropped { get; private set; }

    /// <summary>Notes whose outcome is known (passed or missed taps, holds held, dropped or missed).</summary>
    public int Resolved => _resolved;

    /// <summary>Whether every note has its outcome.</summary>
    public bool AllResolved => _resolved == _notes.Length;

    /// <summary>The week time at which the run ends once every note has its outcome.</summary>
    public double EndsAt { get; private set; }

    /// <summary>The hold note held down in a lane, or -1.</summary>
    public int HoldingIn(TypeNote lane) => _holding[(int)lane];

    /// <summary>The next note of a lane that is still to be judged, or null.</summary>
    public ChartNote? NextIn(TypeNote lane)
    {
        var list = _lanes[(int)lane];
        int k = _next[(int)lane];
        return k < list.Count ? _notes[list[k]] : null;
    }

    /// <summary>Marks a lane as held by the bot, which has no key or pointer to keep down.</summary>
    public void BotHold(TypeNote lane, bool down) => _botDown[(int)lane] = down;

    /// <summary>
    /// How long before the song the run must start so the first note rises whole from the spawn height
    /// (<paramref name="toMarker"/> seconds below its marker), with <paramref name="lead"/> the song's lead.
    /// </summary>
    public double CountIn(double toMarker, double lead)
    {
        double first = _notes.Length > 0 ? _notes[0].StartMs / 1000 : 0;
        return Math.Min(MaxCountIn, Math.Max(Math.Max(0, lead), toMarker + 0.5 - first));
    }

    /// <summary>Sets where the run ends: the song's end (on the week's clock), but never before the last note's window has passed.</summary>
    public void SetEnd(double songEnd)
    {
        double last = _notes.Length > 0 ? _notes.Max(n => n.EndMs) / 1000 : 0;
        double judged = last + Tiers.OuterMs * Rate / 1000 + 0.25;
        EndsAt = double.IsFinite(songEnd) && songEnd > 0 ? Math.Max(judged, Math.Min(songEnd, last + Tail)) : last + Tail;
    }

    /// <summary>A press of a lane at week time <paramref name="now"/>: judges the lane's next note if the press falls in its outermost window.</summary>
    public void Press(TypeNote lane, double now, GameControllerTunara game)
    {
        int l = (int)lane;
        // A second key on a lane already holding a note presses nothing.
        if (_holding[l] >= 0)
            return;
        var list = _lanes[l];
        if (_next[l] >= list.Count)
        {
            game.ChartEmptyPress(lane);
            return;
        }
        int i = list[_next[l]];
        double offset = (now * 1000 - _notes[i].StartMs) / Rate;
        if (Tiers.Judge(offset) is not { } tier)
        {
            game.ChartEmptyPress(lane);
            return;
        }
        _next[l]++;
        if (_notes[i].Kind == ChartNoteKind.Hold)
        {
            _state[i] = State.Holding;
            _holding[l] = i;
        }
        else
        {
            _state[i] = State.Hit;
            _resolved++;
            RemoveView(i);
        }
        game.ChartPass(lane, tier, (float)(offset / 1000));
    }

    /// <summary>One frame at week time <paramref name="now"/>: spawns, misses, hold ends, and places every note in view.</summary>
    public void Frame(double now, GameControllerTunara game, float travel, Func<TypeNote, bool> laneDown)
    {
        float spawnY = game.noteParent!.Transform.Position.Y;
        float borderY = game.borderTop!.Transform.Position.Y;
        float markerY = game.checkUp!.Transform.Position.Y;
        float speed = travel > 0 ? (borderY - spawnY) / travel : 0;
        if (!(speed > 0))
            return;
        double toMarker = (markerY - spawnY) / speed;
        double ms = now * 1000;

        while (_nextSpawn < _notes.Length && now >= _notes[_nextSpawn].StartMs / 1000 - toMarker)
            Spawn(_nextSpawn++, game);

        for (int l = 0; l < 4; l++)
        {
            var list = _lanes[l];
            while (_next[l] < list.Count && ms > _notes[list[_next[l]]].StartMs + Tiers.OuterMs * Rate)
            {
                int i = list[_next[l]++];
                _state[i] = State.Missed;
                _resolved++;
                Dim(i);
                game.Miss((TypeNote)l);
                if (game.gameState != GameState.PLAYING)
                    return;
            }
            int h = _holding[l];
            if (h < 0)
                continue;
            bool down = _botDown[l] || laneDown((TypeNote)l);
            if (down ? ms >= _notes[h].EndMs : ms >= _notes[h].EndMs - Tiers.HoldReleaseMs * Rate)
            {
                _state[h] = State.Held;
                HoldsHeld++;
                _resolved++;
                _holding[l] = -1;
                RemoveView(h);
                game.ChartHoldEnd((TypeNote)l, held: true);
            }
            else if (!down)
            {
                _state[h] = State.Dropped;
                _droppedAt[h] = now;
                HoldsDropped++;
                _resolved++;
                _holding[l] = -1;
                Dim(h);
                game.ChartHoldEnd((TypeNote)l, held: false);
            }
        }
        Place(now, markerY, borderY, speed, game);
    }

    // Where a point of the chart's time line is on screen now: on the marker at its time, below it before.
    private static float YOf(double timeMs, double now, float markerY, float speed) => markerY + (float)((now - timeMs / 1000) * speed);

    private void Place(double now, float markerY, float borderY, float speed, GameControllerTunara game)
    {
        for (int k = _live.Count - 1; k >= 0; k--)
        {
            int i = _live[k];
            var view = _views[i];
            if (!Shows(i))
            {
                _live.RemoveAt(k);
                _views[i] = null;
                continue;
            }
            var n = _notes[i];
            float head = YOf(n.StartMs, now, markerY, speed);
            if (_state[i] == State.Holding)
                head = Math.Min(head, markerY);
            else if (_state[i] == State.Dropped)
                head = Math.Min(head, YOf(_droppedAt[i] * 1000, now, markerY, speed));
            float tail = n.Kind == ChartNoteKind.Hold ? Math.Min(YOf(n.EndMs, now, markerY, speed), head) : head;
            if (tail > borderY)
            {
                RemoveView(i);
                continue;
            }
            float x = game.MarkerOf(view!.typeNote).Transform.Position.X;
            view.position = new Vector3(x, head, 0);
            view.Transform.Position = view.position;
            if (_bodies[i] is { } body && body.IsAlive())
            {
                var size = body.sprite?.UnitSize ?? Vector2.One;
                float length = head - tail;
                body.Transform.LocalPosition = new Vector3(0, -length / 2, 0);
                body.Transform.LocalScale = new Vector3(BodyWidth / size.X, Math.Max(length, 0.0001f) / size.Y, 1);
            }
        }
    }

    /// <summary>
    /// The most notes of <paramref name="lane"/> on screen at once, each from <paramref name="toMarker"/> seconds
    /// before its time (its spawn) to <paramref name="afterMarker"/> seconds after its end (its tail past the
    /// border): what the lane's copies must number for the run to make none while it plays.
    /// </summary>
    public int MostInView(TypeNote lane, double toMarker, double afterMarker)
    {
        var list = _lanes[(int)lane];
        var from = new double[list.Count];
        var to = new double[list.Count];
        for (int k = 0; k < list.Count; k++)
        {
            from[k] = _notes[list[k]].StartMs / 1000 - toMarker;
            to[k] = _notes[list[k]].EndMs / 1000 + afterMarker;
        }
        Array.Sort(from);
        Array.Sort(to);
        int most = 0, live = 0;
        for (int a = 0, b = 0; a < from.Length;)
        {
            if (from[a] <= to[b])
            {
                live++;
                a++;
                most = Math.Max(most, live);
            }
            else
            {
                live--;
                b++;
            }
        }
        return most;
    }

    /// <summary>Whether the chart has holds (each copy of its notes then gets a body ahead).</summary>
    public bool HasHolds => Chart.Chart.HoldCount > 0;

    /// <summary>Gives a copy its hold body, hidden, so a hold spawned on it later makes none.</summary>
    public void PrepareBody(NoteTunara view)
    {
        if (view.holdBody.IsAlive())
            return;
        var body = new SceneObject("Hold").AddComponent<SpriteRenderer>();
        body.Transform.SetParent(view.Transform, keepWorld: false);
        body.Object.SetActive(false);
        view.holdBody = body;
    }

    /// <summary>The width of a hold's body, in world units (a note is about 4 wide).</summary>
    public const float BodyWidth = 1.5f;

    private void Spawn(int i, GameControllerTunara game)
    {
        var n = _notes[i];
        var template = game.TemplateOf((TypeNote)(int)n.Lane);
        if (template is null)
            return;
        var view = game.TakeNote(template);
        // The chart places the note from frame to frame: its own rise and miss would be the weeks'.
        view.Enabled = false;
        view.endValue = game.borderTop!.Transform.Position.Y;
        _views[i] = view;
        _serials[i] = view.Serial;
        _live.Add(i);
        if (n.Kind == ChartNoteKind.Hold)
        {
            // A copy that was a hold before keeps its body for the next.
            PrepareBody(view);
            var body = view.holdBody!;
            body.Object.SetActive(true);
            body.sprite = BodySprite();
            body.color = LaneColors[(int)n.Lane];
            body.sortingOrder = 4;
            _bodies[i] = body;
        }
        // Taken this frame already (a count-in shorter than a window): never shown.
        if (_state[i] is State.Hit or State.Held)
            RemoveView(i);
        else if (_state[i] is State.Missed or State.Dropped)
            Dim(i);
    }

    private Sprite? BodySprite()
    {
        if (!_bodySpriteLooked)
        {
            _bodySpriteLooked = true;
            _bodySprite = Resources.Load<Sprite>("sprites/hold_body");
        }
        return _bodySprite;
    }

    /// <summary>A missed note or a dropped hold: its body dims, and its head with it.</summary>
    private void Dim(int i)
    {
        if (Shows(i) && _bodies[i] is { } body && body.IsAlive())
        {
            var c = LaneColors[(int)_notes[i].Lane];
            body.color = new Color(c.r * 0.4f, c.g * 0.4f, c.b * 0.4f, 0.6f);
        }
        if (Shows(i))
        {
            _art.Clear();
            _views[i]!.Object.GetComponentsInChildren(_art);
            foreach (var art in _art)
            {
                if (!ReferenceEquals(art, _bodies[i]))
                    art.color = new Color(0.55f, 0.55f, 0.55f, 0.7f);
            }
            _art.Clear();
        }
    }

    /// <summary>Whether a note's hold body is drawn dimmed (for tests and the debug overlay).</summary>
    internal bool IsDimmed(int i) => _state[i] is State.Dropped or State.Missed;

    private readonly List<SpriteRenderer> _art = [];

    // Whether note i has its view on screen: given, still in play, and not since given to another note.
    private bool Shows(int i) => _views[i] is { InPlay: true } v && v.Serial == _serials[i];

    /// <summary>Notes on screen still waiting for their judgement (a held hold, a missed or dropped note has had it).</summary>
    public int WaitingInView
    {
        get
        {
            int n = 0;
            foreach (int i in _live)
            {
                if (_state[i] == State.Waiting && Shows(i))
                    n++;
            }
            return n;
        }
    }

    /// <summary>The view of a note while it is on screen.</summary>
    internal NoteTunara? ViewOf(int i) => Shows(i) ? _views[i] : null;

    /// <summary>The hold body of a note while it is on screen.</summary>
    internal SpriteRenderer? BodyOf(int i) => Shows(i) && _bodies[i].IsAlive() ? _bodies[i] : null;

    private void RemoveView(int i)
    {
        if (Shows(i))
            _views[i]!.Remove();
        _views[i] = null;
        _bodies[i] = null;
    }
}
