namespace Tunara.Platform;

/// <summary>Receives every line written to the engine's log.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; the message may carry colour tags.</summary>
    void Write(LogLevel level, string message);
}
