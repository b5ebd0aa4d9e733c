using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The rectangle of a widget inside its parent's (or its canvas's). The anchors are fractions of the
/// parent rectangle (0,0 bottom-left, 1,1 top-right); the pivot a fraction of the widget's own
/// rectangle; <see cref="anchoredPosition"/> moves the pivot from the point the anchors give it, and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. With both anchors equal the widget has
/// a fixed size; with anchors apart it stretches with its parent. All in canvas units.
/// The layout keeps the object's transform at the pivot's world point.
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
    private RectF _worldRect;
    private Canvas? _canvas;
    private Graphic? _graphic;

    /// <summary>The rectangle in canvas units (origin bottom-left of the canvas, y up), as of the last layout.</summary>
    public RectF Rect => _rect;

    /// <summary>The rectangle in window pixels (origin top-left, y down): what is drawn and hit.</summary>
    public RectF ScreenRect => _screenRect;

    /// <summary>The rectangle in world units on the camera's view (minimum corner bottom-left).</summary>
    public RectF WorldRect => _worldRect;

    /// <summary>The canvas that laid the widget out last; null outside any canvas.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>The graphic drawn for this widget (an image or a label on the same object), if any.</summary>
    internal Graphic? Graphic => _graphic;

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

    internal RectF Apply(Canvas canvas, RectF parent, in Canvas.Frame frame)
    {
        _canvas = canvas;
        // The canvas's own rectangle is the screen's, whatever its fields say.
        _rect = ReferenceEquals(canvas.Object, Object) ? parent : RectIn(parent);
        _screenRect = frame.ToScreen(_rect);
        var lo = frame.ToWorld(_rect.Min);
        var hi = frame.ToWorld(_rect.Max);
        _worldRect = new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        _graphic = Object.GetComponent<Graphic>();
        var pivotPoint = new Vector2(_rect.x + _rect.width * pivot.X, _rect.y + _rect.height * pivot.Y);
        Canvas.Place(Transform, frame.ToWorld(pivotPoint));
        return _rect;
    }

    protected override void OnEnabled() => LayoutNow();
}
