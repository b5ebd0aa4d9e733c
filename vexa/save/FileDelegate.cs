namespace Vexa;

/// <summary>
/// The self-creating persistent object that writes every opened document back when the application
/// quits and, with <see cref="SaveEvent.OnPause"/>, whenever it is paused.
/// </summary>
public sealed class FileDelegate : Scripton<FileDelegate>
{
    /// <summary>An opened document: its path and its JSON text just after opening.</summary>
    public readonly struct Data
    {
        public readonly string path;
        public readonly string jsonData;

        public Data(string path, string jsonData)
        {
            this.path = path;
            this.jsonData = jsonData;
        }
    }

    /// <summary>Raised with true when the application pauses, false when it resumes; safe to subscribe from any thread.</summary>
    public event Action<bool> onPause = static _ => { };

    /// <summary>Raised when the application quits; safe to subscribe from any thread.</summary>
    public event Action onQuit = static () => { };

    /// <summary>One entry per distinct path opened since the application started.</summary>
    public List<Data> openedFiles = [];

    protected override void OnCreated()
    {
        Application.Paused += RaisePause;
        Application.Quitting += RaiseQuit;
    }

    protected override void OnDestroyed()
    {
        Application.Paused -= RaisePause;
        Application.Quitting -= RaiseQuit;
    }

    internal bool IsOpened(string path) => openedFiles.Exists(d => d.path == path);

    // Each callback runs on its own, so one document that cannot be written does not keep the rest from being saved.
    private void RaiseQuit()
    {
        foreach (var callback in onQuit.GetInvocationList())
            Guarded(() => ((Action)callback)());
    }

    private void RaisePause(bool paused)
    {
        foreach (var callback in onPause.GetInvocationList())
            Guarded(() => ((Action<bool>)callback)(paused));
    }

    private static void Guarded(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
