using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen and measures, in canvas units, the screen
/// size divided by <see cref="ScaleFactor"/>; the widgets below it are laid out inside that rectangle
/// and every widget object's transform is placed at its pivot's point of the camera's view, so
/// world objects can stand on widgets. Canvas units have their origin bottom-left, y up.
/// A canvas below another canvas lays itself out over the whole screen of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(540, 960);

    /// <summary>How the reference resolution is fitted to the window.</summary>
    public CanvasFit fit;

    /// <summary>0 scales with the width's ratio to the reference, 1 with the height's, blended logarithmically between.</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvases of a higher order draw over and take events before lower ones; equal orders by creation.</summary>
    public int sortingOrder;

    /// <summary>The camera whose view the canvas maps onto; null for <see cref="Camera.Main"/>.</summary>
    public Camera? camera;

    private readonly List<RectLayout> _widgets = [];

    /// <summary>Widgets in draw order (parents before children, earlier siblings first), as of the last layout pass.</summary>
    public IReadOnlyList<RectLayout> Widgets => _widgets;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => FrameNow().Scale;

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var f = FrameNow();
            return new Vector2(f.Screen.Width / f.Scale, f.Screen.Height / f.Scale);
        }
    }

    /// <summary>The camera the canvas maps onto now: its own, else the main camera; null when there is none.</summary>
    public Camera? WorldCamera => camera.IsAlive() ? camera : (Object.Engine ?? Engine.Current).Ui.MainCamera;

    /// <summary>Lays out this canvas now (the engine does it by itself at each input step and before drawing).</summary>
    public void LayoutNow() => LayoutPass();

    /// <summary>Pixels per canvas unit, screen size and the camera's view, fixed for one pass.</summary>
    internal readonly struct Frame(float scale, ScreenState screen, RectF view)
    {
        public readonly float Scale = scale;
        public readonly ScreenState Screen = screen;
        public readonly RectF View = view;

        public RectF CanvasRect => new(0, 0, Screen.Width / Scale, Screen.Height / Scale);

        public RectF ToScreen(RectF r) => new(r.x * Scale, Screen.Height - (r.y + r.height) * Scale, r.width * Scale, r.height * Scale);

        public Vector3 ToWorld(Vector2 canvasPoint) =>
            Camera.ScreenToWorld(View, Screen, new Vector2(canvasPoint.X * Scale, Screen.Height - canvasPoint.Y * Scale));
    }

    internal Frame FrameNow()
    {
        var screen = (Object.Engine ?? Engine.Current).Screen;
        return new Frame(ScaleFor(screen), screen, Camera.ViewRectOf(WorldCamera, screen));
    }

    private float ScaleFor(ScreenState s)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : s.Width;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : s.Height;
        if (fit == CanvasFit.Expand)
            return Math.Min(s.Width / rw, s.Height / rh);
        if (fit == CanvasFit.Shrink)
            return Math.Max(s.Width / rw, s.Height / rh);
        float match = float.IsFinite(matchWidthOrHeight) ? Math.Clamp(matchWidthOrHeight, 0f, 1f) : 0f;
        float logW = MathF.Log2(s.Width / rw);
        float logH = MathF.Log2(s.Height / rh);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal void LayoutPass()
    {
        _widgets.Clear();
        if (!Alive)
            return;
        var frame = FrameNow();
        var rect = frame.CanvasRect;
        var own = GetComponent<RectLayout>();
        if (own is not null)
        {
            own.Apply(this, rect, in frame);
            _widgets.Add(own);
        }
        else
            Place(Transform, frame.ToWorld(rect.Center));
        LayChildren(Transform, rect, in frame, _widgets);
    }

    /// <summary>Lays out one widget, the chain of widgets above it (their fields may have changed) and what lies below it.</summary>
    internal void LayoutSubtree(RectLayout widget)
    {
        if (!Alive)
            return;
        var frame = FrameNow();
        var rect = LayChain(widget.Transform, in frame);
        LayChildren(widget.Transform, rect, in frame, null);
    }

    private RectF LayChain(Transform t, in Frame frame)
    {
        if (ReferenceEquals(t.Object, Object) || t.Parent is null)
        {
            var own = GetComponent<RectLayout>();
            return own is null ? frame.CanvasRect : own.Apply(this, frame.CanvasRect, in frame);
        }
        var parentRect = LayChain(t.Parent, in frame);
        var layout = t.Object.GetComponent<RectLayout>();
        return layout is null ? parentRect : layout.Apply(this, parentRect, in frame);
    }

    private void LayChildren(Transform parent, RectF parentRect, in Frame frame, List<RectLayout>? order)
    {
        var children = parent.Children;
        long? version = Object.Engine?.UiIfMade?.WidgetTreeVersion;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.Object;
            var layout = obj.GetComponent<RectLayout>();
            if (layout is null && version is { } v && !child.HasWidgetBelow(v))
                continue;
            if (obj.GetComponent<Canvas>() is not null)
                continue;
            // Hidden widgets keep their places too (game code reads a hidden screen's button positions),
            // but only shown ones are drawn and hit.
            var shown = obj.ActiveInHierarchy ? order : null;
            var rect = parentRect;
            if (layout is not null)
            {
                rect = layout.Apply(this, parentRect, in frame);
                shown?.Add(layout);
            }
            LayChildren(child, rect, in frame, shown);
        }
    }

    /// <summary>Moves a transform only when it is off, so a steady layout leaves transforms untouched.</summary>
    internal static void Place(Transform t, Vector3 world)
    {
        if (Vector3.DistanceSquared(t.Position, world) > 1e-10f)
            t.Position = world;
    }

    protected override void OnEnabled() => Object.Engine?.Ui.LayoutAll();

    internal override void Attached(Engine engine) => engine.Ui.AddCanvas(this);

    internal override void Detached(Engine engine) => engine.Ui.RemoveCanvas(this);
}
