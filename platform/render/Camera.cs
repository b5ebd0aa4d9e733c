using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The view onto the world. Looks along +z at the plane z = 0 without rotation; an orthographic camera
/// shows <see cref="orthographicSize"/> units above and below its position, a perspective one what its
/// field of view takes in at that plane. Screen points are window pixels, origin top-left, y down.
/// </summary>
public sealed class Camera : Behaviour
{
    [Stored("orthographic")] private bool _orthographic = true;
    [Stored("orthographicSize")] private float _orthographicSize = 5f;
    [Stored("fieldOfView")] private float _fieldOfView = 60f;

    /// <summary>Colour the renderer clears the view with.</summary>
    public Color backgroundColor = new(0.08f, 0.07f, 0.12f, 1f);

    /// <summary>Cameras of higher depth draw later, over the others.</summary>
    public float depth;

    /// <summary>The first live, enabled camera on an active object, in creation order; null when there is none.</summary>
    public static Camera? Main => Engine.Current.Ui.MainCamera;

    public bool orthographic
    {
        get => _orthographic;
        set => Change(ref _orthographic, value);
    }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => Change(ref _orthographicSize, value);
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => Change(ref _fieldOfView, value);
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => AspectOf(ScreenOf(this));

    /// <summary>The part of the plane z = 0 that the screen shows, in world units (minimum corner bottom-left).</summary>
    public RectF ViewRect => ViewRectOf(this, ScreenOf(this));

    /// <summary>The window pixel at which a world point appears.</summary>
    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(ViewRect, ScreenOf(this), world);

    /// <summary>The world point on the plane z = 0 under a window pixel.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(ViewRect, ScreenOf(this), screen);

    internal static Vector2 WorldToScreen(RectF view, ScreenState s, Vector3 world) =>
        new((world.X - view.x) / view.width * s.Width, (view.YMax - world.Y) / view.height * s.Height);

    internal static Vector3 ScreenToWorld(RectF view, ScreenState s, Vector2 screen) =>
        new(view.x + screen.X / s.Width * view.width, view.YMax - screen.Y / s.Height * view.height, 0f);

    /// <summary>The view of a camera, or with none the view of a default orthographic camera at the origin.</summary>
    internal static RectF ViewRectOf(Camera? camera, ScreenState s)
    {
        float halfHeight = 5f;
        Vector3 at = default;
        if (camera is not null)
        {
            at = camera.Transform.Position;
            if (camera._orthographic)
                halfHeight = camera._orthographicSize;
            else
            {
                // A camera sitting on the plane would see nothing; keep a sliver of distance.
                float distance = MathF.Max(MathF.Abs(at.Z), 0.01f);
                halfHeight = distance * MathF.Tan(Math.Clamp(camera._fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            }
        }
        // A zero size would make every conversion divide by zero.
        if (!(MathF.Abs(halfHeight) > 1e-6f))
            halfHeight = 1e-6f;
        float halfWidth = halfHeight * AspectOf(s);
        return new RectF(at.X - halfWidth, at.Y - halfHeight, halfWidth * 2, halfHeight * 2);
    }

    private static float AspectOf(ScreenState s) => (float)s.Width / s.Height;

    private static ScreenState ScreenOf(Camera c) => (c.Object.Engine ?? Engine.Current).Screen;

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        if (Alive && Object.Engine is { } engine)
            engine.Ui.CameraChanged();
    }

    protected override void OnEnabled() => Object.Engine?.Ui.CameraChanged();

    protected override void OnDisabled() => Object.Engine?.Ui.CameraChanged();

    internal override void Attached(Engine engine) => engine.Ui.AddCamera(this);

    internal override void Detached(Engine engine) => engine.Ui.RemoveCamera(this);
}
