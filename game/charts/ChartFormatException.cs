namespace Tunara.Charts;

/// <summary>A chart file that cannot be used; the message is "FILE:LINE: reason".</summary>
public sealed class ChartFormatException : Exception
{
    public ChartFormatException(string file, int line, string reason)
        : base($"{file}:{line}: {reason}")
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The 1-based line of the fault (0 when it is the file as a whole).</summary>
    public int Line { get; }

    public string Reason { get; }
}
