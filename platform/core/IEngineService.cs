namespace Tunara.Platform;

/// <summary>
/// Something beside the scene that the frame loop runs at each frame's input step, in the order the
/// services were added: the phone stand-ins, the desktop window's own keys. A service may take the
/// frame's input away from the game (a full-screen ad); the first one that does gets the events.
/// </summary>
public interface IEngineService
{
    /// <summary>Whether this service takes the coming frame's input from the game and the UI.</summary>
    bool CapturesInput => false;

    /// <summary>The frame's events, while this service captures input.</summary>
    void Dispatch(IReadOnlyList<InputEvent> events) { }

    /// <summary>Once a frame, after the input step's events went out.</summary>
    void Tick() { }
}

/// <summary>A service that only runs an action each frame after the input step (the window's keys, tests).</summary>
public sealed class FrameHook(Action tick) : IEngineService
{
    public void Tick() => tick();
}
