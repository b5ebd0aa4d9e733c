namespace Vexa;

/// <summary>Which log lines the save store and the preference store write.</summary>
[Flags]
public enum LogType
{
    /// <summary>Informational lines (opened, saved, key created).</summary>
    Info = 1,

    /// <summary>The line that reports an unreadable document.</summary>
    Error = 2,
}
