namespace Tunara.Platform;

/// <summary>Writes lines to standard error, colour tags as terminal colours when the stream is a terminal.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _ansi = !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        // Escaped before the colour tags turn into terminal colours: only the sink's own sequences reach the terminal.
        var safe = ControlText.Escape(message, keepLayout: true);
        var text = _ansi ? ColorTags.ToAnsi(safe) : ColorTags.Strip(safe);
        var prefix = level switch
        {
            LogLevel.Warning => _ansi ? "\u001b[33mwarning:\u001b[0m " : "warning: ",
            LogLevel.Error => _ansi ? "\u001b[31merror:\u001b[0m " : "error: ",
            _ => "",
        };
        lock (_gate)
            Console.Error.WriteLine(prefix + text);
    }
}
