using System.Globalization;

namespace Tunara.Platform;

/// <summary>The log of the current engine: plain lines, warnings, errors and formatted lines.</summary>
public static class Log
{
    private static readonly Logger Fallback = new(new ConsoleLogSink());

    private static Logger Current => Engine.CurrentOrNull?.Logger ?? Fallback;

    public static void Info(object? message) => Current.Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Current.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Current.Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>A composite-format line ("{0} …"), formatted with the invariant culture.</summary>
    public static void Format(string format, params object?[] args) =>
        Current.Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void WarningFormat(string format, params object?[] args) =>
        Current.Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void ErrorFormat(string format, params object?[] args) =>
        Current.Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>How many problems of one thing <see cref="Problems"/> writes out before it only counts the rest.</summary>
    public const int ProblemsShown = 3;

    /// <summary>
    /// Warns of the problems found in one thing (a file, a header), each as "<paramref name="about"/>: problem.":
    /// the first <see cref="ProblemsShown"/> of them, then one line counting the rest, so that a file of a
    /// million faults gives four lines, not a million.
    /// </summary>
    public static void Problems(string about, IReadOnlyCollection<string> problems)
    {
        int shown = 0;
        foreach (var problem in problems)
        {
            if (shown++ == ProblemsShown)
                break;
            Warning($"{about}: {problem}.");
        }
        if (problems.Count > ProblemsShown)
            Warning(string.Create(CultureInfo.InvariantCulture, $"{about}: {problems.Count - ProblemsShown:N0} more problems like these are not listed ({problems.Count:N0} in all)."));
    }

    /// <summary>An exception raised by a behaviour hook or routine, with its stack.</summary>
    public static void Exception(Exception e) => Current.Write(LogLevel.Error, e.ToString());
}
