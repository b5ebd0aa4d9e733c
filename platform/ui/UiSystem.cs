using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The UI of one engine: its cameras and canvases, the layout pass and the pointer event system.
/// It is the engine's input dispatcher once a canvas exists; a host that installs a dispatcher of
/// its own before that forwards to <see cref="Dispatch"/> to keep the UI working.
/// </summary>
internal sealed class UiSystem : IInputDispatcher
{
    private readonly Engine _engine;
    private readonly List<Camera> _cameras = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<IUiRefresh> _refreshers = [];
    private readonly Dictionary<int, PointerState> _pointers = [];
    private bool _inPass;

    /// <summary>The draw list's items, reused from frame to frame.</summary>
    public readonly List<UiDrawItem> DrawItems = [];

    private sealed class PointerState(int id)
    {
        public readonly PointerEventData Data = new(id, simulated: false);
        public IPointerReceiver? Hovered;
        public IPointerReceiver? Pressed;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.sortingOrder.CompareTo(b!.sortingOrder);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    private long _drawnFrame = -1;

    /// <summary>Changes whenever a widget joins or leaves, or a subtree moves; see <see cref="Transform.HasWidgetBelow"/>.</summary>
    internal long WidgetTreeVersion { get; private set; }

    internal void WidgetTreeChanged() => WidgetTreeVersion++;

    public UiSystem(Engine engine)
    {
        _engine = engine;
        engine.Screen.Resized += LayoutAll;
    }

    public Engine Engine => _engine;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>Canvases that draw and take events, back to front, as of the last layout pass.</summary>
    public List<Canvas> OrderedCanvases => _ordered;

    public void AddCamera(Camera c) => _cameras.Add(c);

    public void RemoveCamera(Camera c)
    {
        _cameras.Remove(c);
        LayoutAll();
    }

    public void AddCanvas(Canvas c)
    {
        _canvases.Add(c);
        _engine.InputDispatcher ??= this;
    }

    public void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _ordered.Remove(c);
    }

    public void AddRefresher(IUiRefresh r) => _refreshers.Add(r);

    public void RemoveRefresher(IUiRefresh r) => _refreshers.Remove(r);

    public void CameraChanged() => LayoutAll();

    /// <summary>Lays out every canvas and refreshes tints and fills. Allocation-free once the lists have grown.</summary>
    public void LayoutAll()
    {
        // A camera or resize hook fired from inside a pass would only redo the same work.
        if (_inPass)
            return;
        _inPass = true;
        try
        {
            _ordered.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (c.Alive && c.Object.ActiveInHierarchy)
                    _ordered.Add(c);
            }
            if (_ordered.Count > 1)
                _ordered.Sort(CanvasOrder.Instance);
            for (int i = 0; i < _ordered.Count; i++)
                _ordered[i].LayoutPass();
            for (int i = 0; i < _refreshers.Count; i++)
                _refreshers[i].Refresh();
        }
        finally
        {
            _inPass = false;
        }
    }

    /// <summary>The topmost graphic under a window pixel that takes pointer events, from the last layout pass.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var canvas = _ordered[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var widgets = canvas.Widgets;
            for (int k = widgets.Count - 1; k >= 0; k--)
            {
                var g = widgets[k].Graphic;
                if (g is not null && g.raycastTarget && g.IsActiveAndEnabled && widgets[k].ScreenRect.Contains(screenPoint))
                    return g;
            }
        }
        return null;
    }

    /// <summary>The receiver that takes events for a hit graphic: the nearest on its object or above, up to its canvas.</summary>
    private static IPointerReceiver? ReceiverOf(Graphic? hit)
    {
        if (hit is null)
            return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerReceiver r && r.Host.IsActiveAndEnabled)
                    return r;
            }
            if (t.Object.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    /// <summary>
    /// Lays out for the picture at the end of a frame. The next frame's events then meet the layout the
    /// player saw, so its input step need not lay out again: one pass per frame.
    /// </summary>
    public void LayoutForDraw()
    {
        LayoutAll();
        _drawnFrame = _engine.Clock.Frame;
    }

    public void Dispatch(Engine engine, IReadOnlyList<InputEvent> events)
    {
        // Only a window resize (which lays out by itself) and the frame's events come between the last
        // picture and this step; without a picture (headless) the layout is made here.
        if (_drawnFrame != engine.Clock.Frame - 1)
            LayoutAll();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsPointer)
                continue;
            if (!_pointers.TryGetValue(e.PointerId, out var p))
                _pointers[e.PointerId] = p = new PointerState(e.PointerId);
            p.Data.Position = e.Position;
            var under = ReceiverOf(Raycast(e.Position));
            Hover(p, under);
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    // A release that never arrived must not leave a widget held for ever.
                    if (p.Pressed is not null)
                        Release(p, null);
                    p.Data.PressPosition = e.Position;
                    if (under is not null)
                    {
                        p.Pressed = under;
                        p.Data.PressedObject = under.Host.Object;
                        under.PointerDown(p.Data);
                    }
                    break;
                case InputKind.PointerUp:
                    Release(p, under);
                    break;
                case InputKind.PointerMove:
                    if (p.Pressed is { } held && held.Host.IsActiveAndEnabled)
                        held.PointerDrag(p.Data);
                    break;
            }
        }
    }

    private static void Hover(PointerState p, IPointerReceiver? under)
    {
        if (ReferenceEquals(p.Hovered, under))
            return;
        var old = p.Hovered;
        p.Hovered = under;
        p.Data.HoveredObject = under?.Host.Object;
        if (old is not null && old.Host.Alive)
            old.PointerExit(p.Data);
        under?.PointerEnter(p.Data);
    }

    /// <summary>Ends a press; it is a click only when released over the widget that took it.</summary>
    private static void Release(PointerState p, IPointerReceiver? under)
    {
        var pressed = p.Pressed;
        p.Pressed = null;
        if (pressed is null || !pressed.Host.Alive)
        {
            p.Data.PressedObject = null;
            return;
        }
        pressed.PointerUp(p.Data);
        if (ReferenceEquals(pressed, under) && pressed.Host.IsActiveAndEnabled)
            pressed.PointerClick(p.Data);
        p.Data.PressedObject = null;
    }
}
