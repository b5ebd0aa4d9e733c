using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The rectangle of a widget inside its parent's (or its canvas's). The anchors are fractions of the
/// parent rectangle (0,0 bottom-left, 1,1 top-right); the pivot a fraction of the widget's own
/// rectangle; <see cref="anchoredPosition"/> moves the pivot from the point the anchors give it, and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. With both anchors equal the widget has
/// a fixed size; with anchors apart it stretches with its parent. All in canvas units.
/// The layout keeps the object's transform at the pivot's world point. The transform's scale (x and y)
/// scales the drawn and hit rectangle about the pivot, and everything below the widget with it, so a
/// clip can pop a button without touching its layout.
/// </summary>
public sealed class RectLayout : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    private RectF _rect;
    private RectF _screenRect;
    private RectF _drawnRect;
    private RectF _worldRect;
    private Canvas? _canvas;
    private Graphic? _graphic;

    // Laid-out canvas point p is drawn at _mapOffset + p * _mapScale: the scales of this widget and the widgets above it.
    private Vector2 _mapOffset;
    private Vector2 _mapScale = Vector2.One;

    /// <summary>The rectangle in canvas units (origin bottom-left of the canvas, y up) as drawn, with the scales of this widget and those above it, as of the last layout.</summary>
    public RectF Rect => _rect;

    /// <summary>The rectangle in window pixels (origin top-left, y down): what is drawn and hit.</summary>
    public RectF ScreenRect => _screenRect;

    /// <summary>
    /// A shift of the picture only, in canvas units (y up), for this widget and everything below it: the
    /// layout, the hit rectangle and the world position stay where they are (a shake, a nudge).
    /// </summary>
    public Vector2 DrawOffset { get; set; }

    // The draw offsets of this widget and the widgets above it, in canvas units.
    private Vector2 _drawShift;

    /// <summary>Where the widget is drawn, in window pixels: <see cref="ScreenRect"/> moved by the draw offsets of it and the widgets above it.</summary>
    public RectF DrawnRect => _drawnRect;

    /// <summary>The rectangle in world units on the camera's view (minimum corner bottom-left).</summary>
    public RectF WorldRect => _worldRect;

    /// <summary>The canvas that laid the widget out last; null outside any canvas.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>The graphic drawn for this widget (an image or a label on the same object), if any.</summary>
    internal Graphic? Graphic => _graphic;

    /// <summary>How much the scales of this widget and those above it enlarge text drawn on it.</summary>
    internal float TextScale => Math.Abs(_mapScale.Y);

    /// <summary>The rectangle these fields give inside a parent rectangle.</summary>
    public RectF RectIn(RectF parent)
    {
        var lo = new Vector2(parent.x + parent.width * anchorMin.X, parent.y + parent.height * anchorMin.Y);
        var hi = new Vector2(parent.x + parent.width * anchorMax.X, parent.y + parent.height * anchorMax.Y);
        var size = hi - lo + sizeDelta;
        var pivotAt = lo + (hi - lo) * pivot + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Lays out this widget and what lies below it now, inside its parent's last rectangle.</summary>
    public void LayoutNow() => Object.GetComponentInParent<Canvas>()?.LayoutSubtree(this);

    /// <summary>Lays the widget out inside its parent's laid-out rectangle; returns its own laid-out (unscaled) rectangle, which its children are laid out in.</summary>
    internal RectF Apply(Canvas canvas, RectF parent, in Canvas.Frame frame)
    {
        _canvas = canvas;
        // The canvas's own rectangle is the screen's, whatever its fields say.
        bool isCanvas = ReferenceEquals(canvas.Object, Object);
        var laid = isCanvas ? parent : RectIn(parent);
        var pivotPoint = new Vector2(laid.x + laid.width * pivot.X, laid.y + laid.height * pivot.Y);
        if (isCanvas)
        {
            _mapOffset = Vector2.Zero;
            _mapScale = Vector2.One;
            _drawShift = DrawOffset;
        }
        else
        {
            var parentLayout = ParentLayout(canvas);
            MapThrough(parentLayout, pivotPoint);
            _drawShift = (parentLayout?._drawShift ?? Vector2.Zero) + DrawOffset;
        }
        var a = _mapOffset + laid.Min * _mapScale;
        var b = _mapOffset + laid.Max * _mapScale;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        _rect = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        _screenRect = frame.ToScreen(_rect);
        _drawnRect = _drawShift == Vector2.Zero ? _screenRect : frame.ToScreen(new RectF(_rect.x + _drawShift.X, _rect.y + _drawShift.Y, _rect.width, _rect.height));
        var lo = frame.ToWorld(_rect.Min);
        var hi = frame.ToWorld(_rect.Max);
        _worldRect = new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        _graphic = Object.GetComponent<Graphic>();
        Canvas.Place(Transform, frame.ToWorld(_mapOffset + pivotPoint * _mapScale));
        return laid;
    }

    /// <summary>Scales about the pivot, then maps through the parent widget's scales (laid out before this one).</summary>
    private void MapThrough(RectLayout? parent, Vector2 pivotPoint)
    {
        var s = Transform.LocalScale;
        var own = new Vector2(s.X, s.Y);
        var parentOffset = parent?._mapOffset ?? Vector2.Zero;
        var parentScale = parent?._mapScale ?? Vector2.One;
        _mapOffset = parentOffset + parentScale * pivotPoint * (Vector2.One - own);
        _mapScale = parentScale * own;
    }

    /// <summary>The nearest widget above this one below the canvas, or null.</summary>
    private RectLayout? ParentLayout(Canvas canvas)
    {
        for (var t = Transform.Parent; t is not null && !ReferenceEquals(t.Object, canvas.Object); t = t.Parent)
        {
            if (t.Object.GetComponent<RectLayout>() is { } layout)
                return layout;
        }
        return null;
    }

    protected override void OnEnabled() => LayoutNow();

    internal override void Attached(Engine engine) => engine.Ui.WidgetTreeChanged();

    internal override void Detached(Engine engine) => engine.Ui.WidgetTreeChanged();
}
