using Tunara.Platform;

namespace Tunara.App;

/// <summary>
/// Delivers an input script's steps to the engine as their times come. Keys, pad buttons and pointer
/// events go into the engine's input queue like the window's own, so the window's keys (F3, F11, F12)
/// work from a script as they do from the keyboard.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IEnumerator<ScriptStep> _steps;
    private readonly List<InputEvent> _nextFrame = [];
    private bool _more;

    /// <summary>Plays <paramref name="steps"/> in the order given (time order), taking each only when it is due.</summary>
    public ScriptPlayer(IEnumerable<ScriptStep> steps)
    {
        _steps = steps.GetEnumerator();
        _more = _steps.MoveNext();
    }

    public bool Finished => !_more && _nextFrame.Count == 0;

    /// <summary>The time of the last step delivered (seconds since the origin); 0 before the first.</summary>
    public double LastTime { get; private set; }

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
        while (_more && _steps.Current.Time <= now + 1e-9)
        {
            var s = _steps.Current;
            _more = _steps.MoveNext();
            LastTime = s.Time;
            Deliver(s, input, target);
        }
    }

    /// <summary>One step into the input queue (a click's release comes with the next frame), or to the target.</summary>
    public void Deliver(ScriptStep s, InputState input, IScriptTarget target)
    {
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

    /// <summary>A step exactly as recorded: a pointer press or release without the move a script line implies.</summary>
    public void DeliverExact(ScriptStep s, InputState input, IScriptTarget target)
    {
        switch (s.Action)
        {
            case ScriptAction.PointerDown:
                input.Enqueue(InputEvent.Down(s.X, s.Y));
                break;
            case ScriptAction.PointerUp:
                input.Enqueue(InputEvent.Up(s.X, s.Y));
                break;
            default:
                Deliver(s, input, target);
                break;
        }
    }

    /// <summary>What the last frame left for this one (a click's release).</summary>
    public void FeedHeld(InputState input)
    {
        foreach (var e in _nextFrame)
            input.Enqueue(e);
        _nextFrame.Clear();
    }
}
