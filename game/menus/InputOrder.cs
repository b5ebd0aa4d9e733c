/// <summary>
/// Where the game's input layers sit in the engine's stack (<see cref="Tunara.Platform.InputLayers"/>):
/// a higher order is offered a press first. Overlays share one order, so the one opened last is on top,
/// and what an overlay captures while it waits (a lane's new key) is added above it when the wait begins.
/// </summary>
public static class InputOrder
{
    /// <summary>The lane keys, at the bottom: they take what no menu wanted.</summary>
    public const int Lanes = 0;

    /// <summary>The keyboard focus and the primary key.</summary>
    public const int Focus = 10;

    /// <summary>The pause key, over the focus and the lanes.</summary>
    public const int Pause = 20;

    /// <summary>Screens opened over what is shown (settings, calibration) and their captures.</summary>
    public const int Overlay = 100;

    /// <summary>Whether an overlay (or what it captures) is open: the top layer of the stack is of the overlays' order.</summary>
    public static bool OverlayOpen => Tunara.Platform.Input.Layers.Top is { Order: >= Overlay };
}
