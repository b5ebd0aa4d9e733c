namespace Vexa;

/// <summary>When opened documents are written back.</summary>
[Flags]
public enum SaveEvent
{
    /// <summary>At quit; always the case, whatever else is set.</summary>
    OnQuit = 0,

    /// <summary>In addition, each time the application is paused.</summary>
    OnPause = 1,
}
