using System.Numerics;

namespace Tunara.Platform;

/// <summary>Asks what UI lies under a point of the window.</summary>
public static class UiRaycast
{
    /// <summary>
    /// The topmost graphic under a window pixel (origin top-left, y down) that takes pointer events,
    /// or null: the graphic a press there would reach. The button it belongs to, if any, is
    /// <c>hit.Object.GetComponentInParent&lt;Button&gt;()</c>.
    /// </summary>
    public static Graphic? HitTest(Vector2 screenPoint) => HitTest(Engine.Current, screenPoint);

    public static Graphic? HitTest(Engine engine, Vector2 screenPoint)
    {
        engine.Ui.LayoutAll();
        return engine.Ui.Raycast(screenPoint);
    }
}
