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

    /// <summary>An exception raised by a behaviour hook or routine, with its stack.</summary>
    public static void Exception(Exception e) => Current.Write(LogLevel.Error, e.ToString());
}
