using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// What the UI event system knows of one pointer when it calls a widget. The system keeps one per
/// pointer and reuses it, so a handler that wants to keep values copies them.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId, bool simulated)
    {
        PointerId = pointerId;
        IsSimulated = simulated;
    }

    /// <summary>0 for the mouse, the touch id for touches, -1 for a press simulated from a key.</summary>
    public int PointerId { get; }

    /// <summary>True when a key press stands in for the pointer (<see cref="Button.SimulatePress"/>, <see cref="Button.PressFromKey"/>).</summary>
    public bool IsSimulated { get; }

    /// <summary>Where the pointer is, in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current or last press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object of the widget that took the current press, if any.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object of the widget under the pointer, if any.</summary>
    public SceneObject? HoveredObject { get; internal set; }
}
