using System.Numerics;
using Tunara.Platform;

/// <summary>
/// Keyboard and pad navigation of the screens' buttons: the arrow keys, the d-pad and Tab (Shift+Tab back) move a visible
/// focus frame among the buttons and sliders of the topmost open layer, in reading order; Left and Right
/// move a focused slider; Enter or Space presses the focused button (<see cref="PrimaryButtons"/> does the
/// pressing). While a week runs the arrows play the lanes, so the focus rests until the week stops.
/// A layer that opens puts the focus on its primary button, or on its first control.
/// </summary>
public class KeyboardFocus : Behaviour
{
    /// <summary>Layers from the top down; the first one shown is where the focus moves. None shown: the whole canvas.</summary>
    public List<SceneObject> layers = [];

    /// <summary>Layers whose own Left and Right keys mean something there (the song list's speed): only Up, Down and Tab move the focus.</summary>
    public List<SceneObject> ownLeftRight = [];

    /// <summary>Objects whose buttons are never focused (the lane arrows, which keys play directly).</summary>
    public List<SceneObject> exclude = [];

    /// <summary>The buttons that Enter pressed before the focus moved, the first shown of them being a layer's primary.</summary>
    public PrimaryButtons? primary;

    /// <summary>How far a slider moves for one press of Left or Right.</summary>
    public const float SliderStep = 0.05f;

    private static KeyboardFocus? _current;

    static KeyboardFocus() => StaticSlots.Register(() => _current = null);

    private readonly List<Behaviour> _controls = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Slider> _sliders = [];
    private readonly Dictionary<SceneObject, Behaviour> _lastIn = [];
    private SceneObject? _scope;
    private Behaviour? _focused;
    private SceneObject? _frame;
    private InputLayer? _layer;

    /// <summary>The button the focus is on, if the focus is on a button.</summary>
    public static Button? FocusedButton => _current.IsAlive() && _current!._focused is Button b && b.IsAlive() && b.IsActiveAndEnabled ? b : null;

    /// <summary>Moves the focus to <paramref name="control"/>: a screen offering its main choice after the player's keys meant something else.</summary>
    public static void FocusOn(Behaviour control)
    {
        if (_current.IsAlive())
            _current!._focused = control;
    }

    /// <summary>The control the focus is on (a button or a slider), if any.</summary>
    public Behaviour? Focused => _focused.IsAlive() ? _focused : null;

    /// <summary>The actions that move the focus; the lanes' arrow keys and the pad's d-pad, which play only while a week runs.</summary>
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";

    /// <summary>Tab: the next control; with Shift held, the one before.</summary>
    public const string MenuNext = "MenuNext";

    protected override void OnCreated()
    {
        var actions = Input.Actions;
        actions.Define(MenuUp, [Key.Up, PadButton.DpadUp]);
        actions.Define(MenuDown, [Key.Down, PadButton.DpadDown]);
        actions.Define(MenuLeft, [Key.Left, PadButton.DpadLeft]);
        actions.Define(MenuRight, [Key.Right, PadButton.DpadRight]);
        actions.Define(MenuNext, [Key.Tab]);
    }

    protected override void OnStarted() => _current = this;

    protected override void OnEnabled()
    {
        _layer ??= new InputLayer(nameof(KeyboardFocus), InputOrder.Focus, Takes);
        Input.Layers.Add(_layer);
    }

    protected override void OnDisabled() => _layer?.Remove();

    // The moves the focus makes take their presses, so an arrow that moves the focus plays no lane and
    // Left and Right on the song list (which owns them) go on to its speed. While the focus rests they all go on.
    private bool Takes(InputPress press)
    {
        if (_controls.Count == 0 || Resting())
            return false;
        if (press.Is(MenuUp) || press.Is(MenuDown) || press.Is(MenuNext))
            return true;
        return (press.Is(MenuLeft) || press.Is(MenuRight)) && (_focused is Slider || !OwnsLeftRight(Scope()));
    }

    protected override void OnFrame()
    {
        var scope = Resting() ? null : Scope();
        if (scope is null)
        {
            Show(null);
            _scope = null;
            return;
        }
        Collect(scope);
        if (!ReferenceEquals(scope, _scope) || !_controls.Contains(_focused!))
        {
            // Back on a layer (settings closed over the home screen), the focus is where it was left.
            _scope = scope;
            _focused = _lastIn.TryGetValue(scope, out var last) && _controls.Contains(last) ? last : Default();
        }
        Navigate();
        if (_focused is not null)
            _lastIn[scope] = _focused;
        // While the calibration listens, Enter and Space are presses on the tick, not a button's: no frame.
        Show(CalibrationScreen.Listening ? null : _focused);
    }

    private static bool Resting()
    {
        if (InputOrder.OverlayOpen)
            return false;
        var game = GameControllerTunara.Instance;
        return game.IsAlive() && game!.gameState == GameState.PLAYING && Time.Scale != 0f;
    }

    private SceneObject? Scope()
    {
        foreach (var layer in layers)
        {
            if (layer.IsAlive() && layer.ActiveInHierarchy)
                return layer;
        }
        var canvas = Object.GetComponentInParent<Canvas>() ?? SceneObject.FindFirst<Canvas>();
        return canvas.IsAlive() && canvas!.IsActiveAndEnabled ? canvas.Object : null;
    }

    private void Collect(SceneObject scope)
    {
        // Every menu frame: the lists are kept, so a steady menu allocates nothing.
        _controls.Clear();
        _buttons.Clear();
        _sliders.Clear();
        scope.GetComponentsInChildren(_buttons);
        scope.GetComponentsInChildren(_sliders);
        foreach (var b in _buttons)
        {
            if (b.interactable && b.IsActiveAndEnabled && !Excluded(b.Object))
                _controls.Add(b);
        }
        foreach (var s in _sliders)
        {
            if (s.interactable && s.IsActiveAndEnabled && !Excluded(s.Object))
                _controls.Add(s);
        }
        _controls.Sort(ReadingOrder);
    }

    /// <summary>Reading order: rows from the top of the window down, left to right within a row.</summary>
    private static readonly Comparison<Behaviour> ReadingOrder = (a, b) =>
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        if (MathF.Abs(ra.y - rb.y) > Math.Min(ra.height, rb.height) / 2)
            return ra.y.CompareTo(rb.y);
        return ra.x.CompareTo(rb.x);
    };

    private bool Excluded(SceneObject o)
    {
        foreach (var e in exclude)
        {
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                if (e.IsAlive() && ReferenceEquals(t, e.Transform))
                    return true;
            }
        }
        return false;
    }

    private bool OwnsLeftRight(SceneObject? scope)
    {
        foreach (var layer in ownLeftRight)
        {
            if (ReferenceEquals(layer, scope))
                return true;
        }
        return false;
    }

    private static RectF RectOf(Behaviour control) => control.GetComponent<RectLayout>()?.ScreenRect ?? default;

    private Behaviour? Default()
    {
        if (primary.IsAlive())
        {
            foreach (var b in primary!.buttons)
            {
                if (_controls.Contains(b))
                    return b;
            }
        }
        return _controls.Count > 0 ? _controls[0] : null;
    }

    private void Navigate()
    {
        // Only the presses this layer took move the focus: the key a lane waits for, or a tap of the
        // calibration, was taken above it.
        if (_controls.Count == 0)
            return;
        var took = _layer!;
        bool shift = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift);
        int step = 0;
        bool next = took.Took(MenuNext);
        if (took.Took(MenuDown) || (next && !shift))
            step = 1;
        if (took.Took(MenuUp) || (next && shift))
            step = -1;
        if (_focused is Slider slider)
        {
            if (took.Took(MenuLeft))
                slider.value -= SliderStep * (slider.maxValue - slider.minValue);
            if (took.Took(MenuRight))
                slider.value += SliderStep * (slider.maxValue - slider.minValue);
        }
        else if (!OwnsLeftRight(_scope))
        {
            if (took.Took(MenuRight))
                step = 1;
            if (took.Took(MenuLeft))
                step = -1;
        }
        if (step == 0)
            return;
        int at = _focused is null ? -1 : _controls.IndexOf(_focused);
        at = at < 0 ? 0 : (at + step + _controls.Count) % _controls.Count;
        _focused = _controls[at];
    }

    private void Show(Behaviour? control)
    {
        if (control is null)
        {
            if (_frame.IsAlive())
                _frame!.SetActive(false);
            return;
        }
        if (!_frame.IsAlive())
            _frame = BuildFrame();
        if (!ReferenceEquals(_frame!.Transform.Parent, control.Transform))
            _frame.Transform.SetParent(control.Transform, keepWorld: false);
        // Drawn last among the control's children, over its label.
        _frame.Transform.SetAsLastSibling();
        _frame.SetActive(true);
    }

    private static SceneObject BuildFrame()
    {
        var frame = new SceneObject("FocusFrame");
        var r = frame.AddComponent<RectLayout>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = new Vector2(14, 14);
        var gold = new Color(1f, 0.86f, 0.3f, 1f);
        const float t = 4;
        Bar(frame, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t), gold);
        Bar(frame, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t), gold);
        Bar(frame, new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 0), gold);
        Bar(frame, new Vector2(1, 0), new Vector2(1, 1), new Vector2(t, 0), gold);
        return frame;
    }

    private static void Bar(SceneObject frame, Vector2 min, Vector2 max, Vector2 size, Color color)
    {
        var bar = new SceneObject("FocusEdge");
        bar.Transform.SetParent(frame.Transform, keepWorld: false);
        var r = bar.AddComponent<RectLayout>();
        r.anchorMin = min;
        r.anchorMax = max;
        r.sizeDelta = size;
        var image = bar.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }
}
