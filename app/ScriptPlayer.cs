using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// Delivers an input script's steps to the engine as their times come. Keys, pad buttons and pointer
/// events go into the engine's input queue like the window's own, so the window's keys (F3, F11, F12)
/// work from a script as they do from the keyboard.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly List<InputEvent> _nextFrame = [];
    private int _next;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps) => _steps = steps;

    public bool Finished => _next >= _steps.Count && _nextFrame.Count == 0;

    /// <summary>The time the steps' times count from; nothing is due while it is unknown (a replay before its run begins).</summary>
    public double? Origin { get; set; } = 0;

    /// <summary>Queues every step due by <paramref name="now"/> (seconds since the start) for the coming frame.</summary>
    public void Feed(double now, InputState input, IScriptTarget target)
    {
        // A click's release comes one frame after its press, as a real click's would.
        foreach (var e in _nextFrame)
            input.Enqueue(e);
        _nextFrame.Clear();
        if (Origin is not { } origin)
            return;
        now -= origin;
        while (_next < _steps.Count && _steps[_next].Time <= now + 1e-9)
        {
            var s = _steps[_next++];
            switch (s.Action)
            {
                case ScriptAction.KeyDown:
                    input.Enqueue(InputEvent.KeyPress(s.Key));
                    break;
                case ScriptAction.KeyUp:
                    input.Enqueue(InputEvent.KeyRelease(s.Key));
                    break;
                case ScriptAction.PadDown:
                    input.Enqueue(InputEvent.PadPress(s.Button));
                    break;
                case ScriptAction.PadUp:
                    input.Enqueue(InputEvent.PadRelease(s.Button));
                    break;
                case ScriptAction.PointerDown:
                    input.Enqueue(InputEvent.Move(s.X, s.Y));
                    input.Enqueue(InputEvent.Down(s.X, s.Y));
                    break;
                case ScriptAction.PointerUp:
                    input.Enqueue(InputEvent.Move(s.X, s.Y));
                    input.Enqueue(InputEvent.Up(s.X, s.Y));
                    break;
                case ScriptAction.PointerMove:
                    input.Enqueue(InputEvent.Move(s.X, s.Y));
                    break;
                case ScriptAction.Click:
                    input.Enqueue(InputEvent.Move(s.X, s.Y));
                    input.Enqueue(InputEvent.Down(s.X, s.Y));
                    _nextFrame.Add(InputEvent.Up(s.X, s.Y));
                    break;
                case ScriptAction.Screenshot:
                    target.Screenshot(s.File!);
                    break;
                case ScriptAction.Quit:
                    target.Quit();
                    break;
                case ScriptAction.Pause or ScriptAction.Resume:
                    target.PauseApplication(s.Action == ScriptAction.Pause);
                    break;
                case ScriptAction.Resize:
                    target.Resize((int)s.X, (int)s.Y);
                    break;
            }
        }
    }
}
