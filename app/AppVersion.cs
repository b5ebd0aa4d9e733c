using System.Reflection;
using System.Runtime.InteropServices;

namespace Tunara.App;

/// <summary>The game's version, as the build stamped it from Directory.Build.props (with the commit it was built from, when known).</summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number alone, like 1.0.0.</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The commit the build was made from (its first 12 digits), or null.</summary>
    public static string? Commit => Informational.Split('+') is [_, var c, ..] && c.Length > 0 ? c[..Math.Min(12, c.Length)] : null;

    /// <summary>What --version prints: the name and number, then the commit.</summary>
    public static string Describe() => $"Tunara {Number}" + (Commit is { } c ? $" (commit {c})" : "");

    /// <summary>The log's first line: the version and where it runs.</summary>
    public static string LogLine() =>
        $"{Describe()} on {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {RuntimeInformation.OSDescription}";
}
