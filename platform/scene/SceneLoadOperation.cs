namespace Tunara.Platform;

/// <summary>
/// A scene loading in the background. Progress rises from 0 while the scene's files are read and
/// decoded on the engine's <see cref="WorkScheduler"/> (other cores in the window; headless and in tests,
/// at the next work step of the frame) and stops at 0.9; the scene is activated at the end of a later frame, after
/// which <see cref="IsDone"/> is true.
/// </summary>
public sealed class SceneLoadOperation
{
    private volatile float _progress;
    private volatile bool _ready;

    internal SceneLoadOperation(string name, int buildIndex)
    {
        SceneName = name;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }

    public float Progress => _progress;

    public bool IsDone { get; internal set; }

    /// <summary>
    /// While false, a scene that has finished reading waits at progress 0.9 and is not activated; setting
    /// it true lets the engine activate it at the end of a later frame. True by default.
    /// </summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The parsed scene, once reading has finished.</summary>
    internal SceneData? Data { get; set; }

    internal Exception? Failure { get; set; }

    internal bool Ready => _ready;

    /// <summary>The frame in which the engine first saw the operation ready; activation waits for a later one.</summary>
    internal long ReadySeenFrame { get; set; } = -1;

    internal void Report(float progress) => _progress = Math.Min(progress, 0.9f);

    internal void MarkReady()
    {
        _progress = 0.9f;
        _ready = true;
    }

    internal void Complete()
    {
        _progress = 1f;
        IsDone = true;
    }
}
