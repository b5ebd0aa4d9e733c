using System.Numerics;
using Tunara.Platform;

/// <summary>
/// The hit-error bar of charted play, below the markers or above them (<see cref="PlaySettings.hitErrorBar"/>):
/// the judge's tier windows as bands from the centre line (early left, late right, the outermost window at
/// the ends), a tick at every press's offset in its tier's colour that fades away, and a marker at the
/// running mean of the last <see cref="MeanOf"/> presses with its figure. Shown only while a chart plays.
/// </summary>
public sealed class HitErrorBar : Behaviour
{
    public const float Width = 380f;
    public const float Height = 8f;

    /// <summary>Seconds a tick takes to fade away (of the song's time: a pause holds it).</summary>
    public const float TickLife = 4f;

    public const int MeanOf = 20;
    private const int Ticks = 48;

    private GameControllerTunara? _game;
    private SceneObject? _root;
    private RectLayout? _layout;
    private readonly List<Image> _bands = [];
    private SceneObject? _bandBox;
    private readonly Image[] _ticks = new Image[Ticks];
    private readonly float[] _age = new float[Ticks];
    private readonly Color[] _tickColor = new Color[Ticks];
    private int _nextTick;
    private Image? _mean;
    private TextLabel? _meanText;
    private int _shownMean = int.MinValue;
    private TextLabel? _early;
    private TextLabel? _late;
    private JudgeTiers? _tiers;
    private readonly Queue<double> _recent = new();
    private ChartPlay? _chart;

    /// <summary>The mean of the recent presses in milliseconds, or null before the first.</summary>
    public double? MeanMs => _recent.Count == 0 ? null : _recent.Average();

    /// <summary>The ticks on show: their offset in milliseconds, colour and opacity (for tests).</summary>
    public IEnumerable<(float X, Color Color)> VisibleTicks()
    {
        for (int i = 0; i < Ticks; i++)
        {
            if (_ticks[i] is { } t && t.Object.ActiveSelf && _age[i] < TickLife)
                yield return (t.GetComponent<RectLayout>()!.anchoredPosition.X, t.color);
        }
    }

    /// <summary>Whether the bar is on show.</summary>
    public bool Shown => _root.IsAlive() && _root!.ActiveInHierarchy;

    /// <summary>The bar's box, for tests: where it stands.</summary>
    public RectLayout? Layout => _layout;

    protected override void OnStarted() => Build();

    protected override void OnDestroyed()
    {
        if (_game.IsAlive())
            _game!.Judged -= OnJudged;
        _game = null;
    }

    private void Build()
    {
        _root = Widgets.Box(Object, "HitErrorBar", new Vector2(0, 280), new Vector2(Width, Height));
        _layout = _root.GetComponent<RectLayout>();
        // Made first, so the ticks and the centre line draw over the bands.
        _bandBox = Widgets.Fill(_root, "HitErrorBands");
        var centre = Widgets.Box(_root, "HitErrorCentre", new Vector2(0, Height / 2), new Vector2(2, Height + 14)).AddComponent<Image>();
        centre.color = new Color(1f, 1f, 1f, 0.9f);
        centre.raycastTarget = false;
        for (int i = 0; i < Ticks; i++)
        {
            var tick = Widgets.Box(_root, "HitErrorTick", new Vector2(0, Height / 2), new Vector2(3, Height + 12)).AddComponent<Image>();
            tick.raycastTarget = false;
            tick.Object.SetActive(false);
            _ticks[i] = tick;
            _age[i] = TickLife;
        }
        _mean = Widgets.Box(_root, "HitErrorMean", new Vector2(0, -9), new Vector2(10, 5)).AddComponent<Image>();
        _mean.color = Color.White;
        _mean.raycastTarget = false;
        _early = Widgets.Label(_root, "HitErrorEarly", "early", new Vector2(-Width / 2 + 22, Height + 16), new Vector2(60, 18), 15);
        _early.color = Widgets.Caption;
        _late = Widgets.Label(_root, "HitErrorLate", "late", new Vector2(Width / 2 - 18, Height + 16), new Vector2(60, 18), 15);
        _late.color = Widgets.Caption;
        _meanText = Widgets.Label(_root, "HitErrorMeanText", "", new Vector2(0, Height + 16), new Vector2(160, 18), 15, bold: true);
        _meanText.Reserve(MeanRoom);
        _root.SetActive(false);
    }

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        if (!ReferenceEquals(game, _game))
        {
            if (_game.IsAlive())
                _game!.Judged -= OnJudged;
            _game = game;
            if (_game.IsAlive())
                _game!.Judged += OnJudged;
        }
        if (_root is null || !game.IsAlive())
            return;
        var place = PlaySettings.Place(PlaySettings.instance.hitErrorBar);
        bool on = place != HitErrorPlace.Off && game!.Chart is not null && game.gameState is GameState.PLAYING or GameState.PAUSE;
        if (on && !ReferenceEquals(game!.Chart, _chart))
            Begin(game.Chart!);
        if (_root.ActiveSelf != on)
            _root.SetActive(on);
        if (!on)
            return;
        Place(place);
        for (int i = 0; i < Ticks; i++)
        {
            if (_age[i] >= TickLife)
                continue;
            _age[i] += Time.Delta;
            float left = 1 - _age[i] / TickLife;
            if (left <= 0)
            {
                _ticks[i].Object.SetActive(false);
                continue;
            }
            _ticks[i].color = TierColors.WithAlpha(_tickColor[i], 0.25f + 0.75f * left);
        }
    }

    // Under the arrow row, its words below it; or on the top edge of the arrow row, under the judgements, its words at its ends.
    private void Place(HitErrorPlace place)
    {
        var ui = UIControllerTunara.Instance;
        var arrow = ui.IsAlive() ? ui!.up?.GetComponent<RectLayout>() : null;
        float centre = arrow is null ? 215 : -arrow.anchoredPosition.Y;
        float half = arrow is null ? 40 : arrow.sizeDelta.Y / 2;
        bool above = place == HitErrorPlace.Above;
        float y = above ? centre - half - Height / 2 : centre + half + 24;
        var p = new Vector2(0, -y);
        if (_layout!.anchoredPosition == p)
            return;
        _layout.anchoredPosition = p;
        float words = above ? Height / 2 : Height + 16;
        _early!.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(above ? -Width / 2 - 28 : -Width / 2 + 22, -words);
        _late!.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(above ? Width / 2 + 24 : Width / 2 - 18, -words);
        _meanText!.Object.SetActive(!above);
    }

    // A new charted run: its judge's bands, no ticks, no mean.
    private void Begin(ChartPlay chart)
    {
        _chart = chart;
        _recent.Clear();
        for (int i = 0; i < Ticks; i++)
        {
            _age[i] = TickLife;
            _ticks[i].Object.SetActive(false);
        }
        _mean!.Object.SetActive(false);
        _meanText!.text = "";
        _shownMean = int.MinValue;
        if (ReferenceEquals(_tiers, chart.Tiers))
            return;
        _tiers = chart.Tiers;
        foreach (var b in _bands)
            SceneObject.Destroy(b.Object);
        _bands.Clear();
        int n = _tiers.Tiers.Count;
        // The widest first, so each tighter band lies over it.
        for (int i = n - 1; i >= 0; i--)
        {
            float w = (float)(_tiers.Tiers[i].WindowMs / _tiers.OuterMs) * Width;
            var band = Widgets.Box(_bandBox!, "HitErrorBand", new Vector2(0, Height / 2), new Vector2(w, Height)).AddComponent<Image>();
            var c = TierColors.Of(i, n);
            band.color = new Color(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, 0.6f);
            band.raycastTarget = false;
            _bands.Add(band);
        }
    }

    private void OnJudged(Judgement j)
    {
        if (_tiers is null || _chart is null || !ReferenceEquals(_game?.Chart, _chart) || !TierColors.IsPress(j))
            return;
        double ms = j.Offset * 1000.0;
        int tier = TierColors.TierIndex(_tiers, ms);
        var colour = tier < 0 ? TierColors.Miss : TierColors.Of(tier, _tiers.Tiers.Count);
        int k = _nextTick;
        _nextTick = (_nextTick + 1) % Ticks;
        _age[k] = 0;
        _tickColor[k] = colour;
        var tick = _ticks[k];
        tick.color = colour;
        tick.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(X(ms), -Height / 2);
        tick.Object.SetActive(true);
        // The newest tick draws over the older ones.
        tick.Transform.SetAsLastSibling();
        _recent.Enqueue(ms);
        while (_recent.Count > MeanOf)
            _recent.Dequeue();
        double mean = 0;
        foreach (double r in _recent)
            mean += r;
        mean /= _recent.Count;
        _mean!.Object.SetActive(true);
        _mean.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(X(mean), 9);
        // The text shows whole milliseconds: made again only when they change, not at every press.
        int shown = (int)Math.Round(mean);
        if (shown != _shownMean)
        {
            _shownMean = shown;
            // As CalibrationScreen.Ms writes it, into the label's own buffer: the mean moves with nearly every press.
            var text = new CharWriter(stackalloc char[MeanRoom]);
            text.Append(shown > 0 ? "mean +" : shown < 0 ? "mean −" : "mean ");
            text.Append(Math.Abs(shown));
            text.Append(" ms");
            _meanText!.SetText(text.Text);
        }
    }

    private const int MeanRoom = 32;

    private float X(double ms) => (float)(Math.Clamp(ms / _tiers!.OuterMs, -1, 1) * Width / 2);
}
