namespace Tunara.App;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction
{
    KeyDown,
    KeyUp,
    PadDown,
    PadUp,
    PointerDown,
    PointerUp,
    PointerMove,
    Click,
    Screenshot,
    Quit,
    Pause,
    Resume,
    Resize,
}
