using System.Globalization;
using System.Numerics;
using Tunara.Platform;

/// <summary>
/// The timing graph of a charted run's results, on the end screen: every press's offset (late up, early
/// down) against the song's time over the judge's tier bands, misses and dropped holds marked as lines down
/// the graph, and beside it the mean and the spread (standard deviation) of the offsets in milliseconds and
/// the count of each tier. It follows the controller's judgements through the run; the end screen of a
/// run that played no chart is left as the scene made it.
/// </summary>
public sealed class TimingGraph : Behaviour
{
    public const float GraphWidth = 280f;
    public const float GraphHeight = 170f;

    /// <summary>One judgement of the run: the note's time on the song (seconds), its offset (ms, presses only) and what it came to.</summary>
    public readonly record struct Mark(double Time, double OffsetMs, JudgementKind Kind, int Tier);

    private GameControllerTunara? _game;
    private ChartPlay? _chart;
    private readonly List<Mark> _marks = [];
    private SceneObject? _graph;
    private bool _shownFor;
    private RectLayout? _box;
    private (Vector2 At, Vector2 Size) _boxWas;
    private TextLabel? _results;
    private (Vector2 At, float Font) _resultsWas;
    private SceneObject? _stats;

    /// <summary>The judgements of the charted run followed last.</summary>
    public IReadOnlyList<Mark> Marks => _marks;

    /// <summary>The mean and the spread (standard deviation) of the presses' offsets in ms, or null without presses.</summary>
    public static (double Mean, double Spread)? Figures(IReadOnlyList<Mark> marks)
    {
        var presses = marks.Where(m => m.Tier >= 0).Select(m => m.OffsetMs).ToList();
        if (presses.Count == 0)
            return null;
        double mean = presses.Average();
        return (mean, Math.Sqrt(presses.Sum(o => (o - mean) * (o - mean)) / presses.Count));
    }

    /// <summary>Whether the graph is on show.</summary>
    public bool Shown => _graph.IsAlive() && _graph!.ActiveInHierarchy;

    protected override void OnDestroyed()
    {
        if (_game.IsAlive())
            _game!.Judged -= OnJudged;
        _game = null;
    }

    /// <summary>
    /// Follows the controller's judgements; called every frame by <see cref="BackgroundDim"/>, which stays
    /// active while the end screen (and with it this graph) is hidden through the run.
    /// </summary>
    public void Follow(GameControllerTunara game)
    {
        if (!ReferenceEquals(game, _game))
        {
            if (_game.IsAlive())
                _game!.Judged -= OnJudged;
            _game = game;
            _game.Judged += OnJudged;
        }
        if (game.Chart is { } chart && !ReferenceEquals(chart, _chart))
        {
            _chart = chart;
            _marks.Clear();
            // A mark a note (and a few for presses that find none): made room for once, not as the run goes.
            _marks.EnsureCapacity(chart.Chart.Chart.Notes.Count + 64);
        }
    }

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive())
            return;
        Follow(game!);
        bool up = Object.ActiveInHierarchy && game!.Chart is not null && ReferenceEquals(game.Chart, _chart);
        if (up && !_shownFor)
            Show(game!.Chart!);
        else if (!up && _shownFor)
            Hide();
    }

    protected override void OnDisabled()
    {
        if (_shownFor)
            Hide();
    }

    private void OnJudged(Judgement j)
    {
        var game = _game;
        if (game is null || game.Chart is not { } chart)
            return;
        if (!ReferenceEquals(chart, _chart))
        {
            _chart = chart;
            _marks.Clear();
            // A mark a note (and a few for presses that find none): made room for once, not as the run goes.
            _marks.EnsureCapacity(chart.Chart.Chart.Notes.Count + 64);
        }
        double now = game.Clock.Now;
        if (TierColors.IsPress(j))
        {
            double ms = j.Offset * 1000.0;
            _marks.Add(new Mark(now - j.Offset, ms, j.Kind, TierColors.TierIndex(chart.Tiers, ms)));
        }
        else if (j.Kind == JudgementKind.Miss)
            _marks.Add(new Mark(now - chart.Tiers.OuterMs / 1000, 0, j.Kind, -1));
        else if (j.Kind == JudgementKind.Dropped)
            _marks.Add(new Mark(now, 0, j.Kind, -1));
    }

    private void Show(ChartPlay chart)
    {
        _shownFor = true;
        var box = Object.Transform.Children.Select(t => t.Object.GetComponent<RectLayout>()).FirstOrDefault(r => r is not null && r.Object.Name == "EndBox");
        if (box is null)
            return;
        if (_box is null)
        {
            _box = box;
            _boxWas = (box.anchoredPosition, box.sizeDelta);
            _results = SceneObject.FindFirst<ScoreBoard>()?.endResultsText;
            if (_results?.GetComponent<RectLayout>() is { } r)
                _resultsWas = (r.anchoredPosition, _results.fontSize);
            _stats = box.Object.Transform.Children.Select(t => t.Object).FirstOrDefault(o => o.Name == "EndStats");
        }
        // Taller, so the graph and its figures stand between the title and the run's figures.
        box.anchoredPosition = new Vector2(_boxWas.At.X, 0);
        box.sizeDelta = new Vector2(_boxWas.Size.X, 900);
        if (_results?.GetComponent<RectLayout>() is { } rl)
        {
            rl.anchoredPosition = new Vector2(rl.anchoredPosition.X, -334);
            _results.fontSize = 19;
        }
        _stats?.SetActive(false);
        if (_graph.IsAlive())
            SceneObject.Destroy(_graph!);
        _graph = Widgets.Box(box.Object, "TimingGraph", new Vector2(0, 222), new Vector2(440, GraphHeight + 40));
        Draw(_graph, chart);
    }

    private void Hide()
    {
        _shownFor = false;
        if (_graph.IsAlive())
            SceneObject.Destroy(_graph!);
        _graph = null;
        if (_box is null)
            return;
        _box.anchoredPosition = _boxWas.At;
        _box.sizeDelta = _boxWas.Size;
        if (_results?.GetComponent<RectLayout>() is { } rl)
        {
            rl.anchoredPosition = _resultsWas.At;
            _results.fontSize = _resultsWas.Font;
        }
        _stats?.SetActive(true);
    }

    private void Draw(SceneObject root, ChartPlay chart)
    {
        var tiers = chart.Tiers;
        int n = tiers.Tiers.Count;
        float left = -214 + GraphWidth / 2;
        var plot = Widgets.Box(root, "TimingPlot", new Vector2(left, 8 + GraphHeight / 2), new Vector2(GraphWidth, GraphHeight));
        Rect(plot, new Vector2(0, GraphHeight / 2), new Vector2(GraphWidth, GraphHeight), new Color(0.02f, 0.01f, 0.06f, 0.9f));
        double outer = tiers.OuterMs;
        float half = GraphHeight / 2 - 4;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = TierColors.Of(i, n);
            float h = (float)(tiers.Tiers[i].WindowMs / outer) * half * 2;
            Rect(plot, new Vector2(0, GraphHeight / 2), new Vector2(GraphWidth, h), new Color(c.r * 0.3f, c.g * 0.3f, c.b * 0.3f, 0.9f));
        }
        Rect(plot, new Vector2(0, GraphHeight / 2), new Vector2(GraphWidth, 1), new Color(1f, 1f, 1f, 0.7f));
        Small(root, "late", new Vector2(left - GraphWidth / 2 + 36, 20), TextAlignment.MiddleLeft);
        Small(root, "early", new Vector2(left - GraphWidth / 2 + 36, GraphHeight - 4), TextAlignment.MiddleLeft);
        Small(root, string.Create(CultureInfo.InvariantCulture, $"±{outer:0} ms"), new Vector2(left + GraphWidth / 2 - 36, 20), TextAlignment.MiddleRight);

        double end = Math.Max(1, Math.Max(chart.EndsAt, _marks.Count == 0 ? 0 : _marks.Max(m => m.Time)));
        float XAt(double t) => (float)(Math.Clamp(t / end, 0, 1) * (GraphWidth - 6) - (GraphWidth - 6) / 2);
        foreach (var m in _marks)
        {
            if (m.Kind == JudgementKind.Miss || m.Kind == JudgementKind.Dropped)
            {
                var colour = m.Kind == JudgementKind.Miss ? TierColors.Miss : TierColors.Dropped;
                Rect(plot, new Vector2(XAt(m.Time), GraphHeight / 2), new Vector2(2, GraphHeight - 4), TierColors.WithAlpha(colour, 0.55f));
                Rect(plot, new Vector2(XAt(m.Time), m.Kind == JudgementKind.Miss ? 4 : GraphHeight - 4), new Vector2(6, 6), colour);
            }
        }
        foreach (var m in _marks)
        {
            if (m.Tier < 0)
                continue;
            // Late up, early down.
            float y = GraphHeight / 2 - (float)(Math.Clamp(m.OffsetMs / outer, -1, 1) * half);
            Rect(plot, new Vector2(XAt(m.Time), y), new Vector2(5, 5), TierColors.Of(m.Tier, n));
        }
        Small(root, "0:00", new Vector2(left - GraphWidth / 2 + 30, GraphHeight + 22), TextAlignment.MiddleLeft);
        Small(root, Clock(end), new Vector2(left + GraphWidth / 2 - 30, GraphHeight + 22), TextAlignment.MiddleRight);

        // Beside the graph: the mean, the spread and the count of each tier.
        float col = left + GraphWidth / 2 + 10;
        float y0 = 14;
        var figures = Figures(_marks);
        Line(root, "mean", figures is { } f ? CalibrationScreen.Ms(f.Mean / 1000) : "–", col, ref y0, Color.White, big: true);
        Line(root, "spread", figures is { } g ? string.Create(CultureInfo.InvariantCulture, $"{g.Spread:0} ms") : "–", col, ref y0, Color.White, big: true);
        y0 += 4;
        for (int i = 0; i < n; i++)
            Line(root, tiers.Tiers[i].Name, _marks.Count(m => m.Tier == i).ToString(CultureInfo.InvariantCulture), col, ref y0, TierColors.Of(i, n), big: false);
        Line(root, "OOPS", _marks.Count(m => m.Kind == JudgementKind.Miss).ToString(CultureInfo.InvariantCulture), col, ref y0, TierColors.Miss, big: false);
        if (chart.Chart.Chart.HoldCount > 0)
            Line(root, "dropped", _marks.Count(m => m.Kind == JudgementKind.Dropped).ToString(CultureInfo.InvariantCulture), col, ref y0, TierColors.Dropped, big: false);
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    // A caption at the left of the column, its figure at the right.
    private static void Line(SceneObject root, string caption, string value, float x, ref float y, Color color, bool big)
    {
        float h = big ? 30 : 22;
        var c = Widgets.Label(root, "GraphCaption " + caption, caption, new Vector2(x + 45, y + h / 2), new Vector2(90, h), big ? 17 : 15, TextAlignment.MiddleLeft);
        c.color = big ? Widgets.Caption : color;
        var v = Widgets.Label(root, "GraphValue " + caption, value, new Vector2(x + 102, y + h / 2), new Vector2(56, h), big ? 21 : 17, TextAlignment.MiddleRight, bold: true);
        v.color = color;
        y += h;
    }

    private static void Small(SceneObject root, string text, Vector2 at, TextAlignment align)
    {
        var l = Widgets.Label(root, "GraphAxis " + text, text, at, new Vector2(60, 18), 14, align);
        l.color = Widgets.Caption;
    }

    private static void Rect(SceneObject parent, Vector2 centreFromTop, Vector2 size, Color color)
    {
        var image = Widgets.Box(parent, "GraphMark", centreFromTop, size).AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }
}
