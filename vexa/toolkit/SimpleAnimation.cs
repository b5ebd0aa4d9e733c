namespace Vexa;

/// <summary>
/// A flip-book: steps through <see cref="Frames"/> at <see cref="frameRate"/> frames per second of
/// real time, forwards or in <see cref="Reverse"/>, once or in a <see cref="Loop"/>. Subclasses put
/// the current frame on screen in <see cref="OnFrameChange"/>.
/// </summary>
public abstract class SimpleAnimation : Behaviour
{
    /// <summary>Frames per second; 0 never steps, a negative rate steps every engine frame.</summary>
    public int frameRate;

    /// <summary>Start playing whenever the behaviour is enabled.</summary>
    public bool playOnEnable = true;

    /// <summary>Keep playing after an end frame.</summary>
    public bool Loop;

    /// <summary>Step from the last frame towards the first.</summary>
    public bool Reverse;

    private Action? onCompleteCallback;
    private Action? onRestartCallback;

    [Stored] private bool isPlaying;

    /// <summary>Index into <see cref="Frames"/> of the frame drawn last.</summary>
    [Stored] protected int currentFrame;

    // Real time of the last step; each period is measured from it, so a late step never catches up.
    [Stored] private float lastFrame;

    /// <summary>The frames, in order.</summary>
    public List<Sprite> Frames = [];

    /// <summary>Draws <c>Frames[currentFrame]</c>.</summary>
    protected abstract void OnFrameChange();

    /// <summary>Replaces the callback run at every end frame (the first and the last, in either direction).</summary>
    public void OnComplete(Action? callback) => onCompleteCallback = callback;

    /// <summary>Replaces the callback run by <see cref="Restart"/>.</summary>
    public void OnRestart(Action? callback) => onRestartCallback = callback;

    /// <summary>Plays on from the current frame.</summary>
    public void Play() => isPlaying = true;

    public void Pause() => isPlaying = false;

    /// <summary>Pauses and rewinds; the drawn frame stays until the next step.</summary>
    public void Stop()
    {
        isPlaying = false;
        ResetFrame();
    }

    /// <summary>Rewinds, runs the restart callback and plays.</summary>
    public void Restart()
    {
        ResetFrame();
        onRestartCallback?.Invoke();
        isPlaying = true;
    }

    protected override void OnEnabled()
    {
        isPlaying = playOnEnable;
        lastFrame = Time.RealSinceStart;
        ResetFrame();
    }

    protected override void OnFrame() => OnPlayMode();

    private void ResetFrame() => currentFrame = Reverse ? Frames.Count - 1 : 0;

    private void OnPlayMode()
    {
        if (!isPlaying)
            return;
        float now = Time.RealSinceStart;
        if (now - 1f / frameRate >= lastFrame)
        {
            lastFrame = now;
            Advance();
        }
    }

    private void Advance()
    {
        int count = Frames.Count;
        if (Reverse)
        {
            currentFrame--;
            if (currentFrame < 0)
                currentFrame = count - 1;
        }
        else
        {
            currentFrame++;
            if (currentFrame >= count)
                currentFrame = 0;
        }
        if (currentFrame == 0 || currentFrame == count - 1)
        {
            onCompleteCallback?.Invoke();
            if (!Loop)
                isPlaying = false;
        }
        OnFrameChange();
    }
}
