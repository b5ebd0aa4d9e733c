using System.Numerics;

namespace Tunara.Platform;

/// <summary>Action, key, pad and pointer state of the current engine's frame. Behaviours ask for actions.</summary>
public static class Input
{
    /// <summary>The current engine's named actions and their bindings (rebinding, saving, clashes).</summary>
    public static ActionTable Actions => Engine.Current.Input.Actions;

    /// <summary>The current engine's input layer stack: overlays, menus and lanes, each taking the presses it handles.</summary>
    public static InputLayers Layers => Engine.Current.Input.Layers;

    /// <summary>
    /// True in the frame in which a key or pad button of the action went down, unless an input layer
    /// took that press (<see cref="Layers"/>): a layer reads what it took from its own <see cref="InputLayer.Took(string)"/>.
    /// </summary>
    public static bool ActionPressed(string action) => Engine.Current.Input.ActionPressedUntaken(action);

    /// <summary>True while any key or pad button of the action is held.</summary>
    public static bool ActionHeld(string action) => Engine.Current.Input.Actions.Held(action);

    /// <summary>True in the frame in which the last held key or pad button of the action came up.</summary>
    public static bool ActionReleased(string action) => Engine.Current.Input.Actions.Released(action);

    public static bool IsHeld(Key key) => Engine.Current.Input.IsHeld(key);
    /// <summary>True in the frame in which the key went down, unless an input layer took that press.</summary>
    public static bool WasPressed(Key key) => Engine.Current.Input.WasPressedUntaken(key);
    public static bool WasReleased(Key key) => Engine.Current.Input.WasReleased(key);
    public static bool IsHeld(PadButton button) => Engine.Current.Input.IsHeld(button);
    public static bool WasPressed(PadButton button) => Engine.Current.Input.WasPressedUntaken(button);
    public static Vector2 PointerPosition => Engine.Current.Input.PointerPosition;
    public static bool PointerHeld => Engine.Current.Input.PointerHeld;
}
