namespace Tunara.Platform;

/// <summary>Hands the frame's input events to whatever takes them (the UI event system).</summary>
public interface IInputDispatcher
{
    void Dispatch(Engine engine, IReadOnlyList<InputEvent> events);
}
