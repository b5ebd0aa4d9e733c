namespace Tunara.Platform;

/// <summary>One call made through the phone bridge, as tests read it back.</summary>
public sealed record BridgeCall(string Kind, string ClassName, string Member, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Kind} {ClassName}.{Member}({string.Join(", ", Arguments.Select(Describe))})";

    private static string Describe(object? a) => a switch
    {
        null => "null",
        string s => $"\"{s}\"",
        long l => l + "L",
        long[] p => "long[" + string.Join(",", p) + "]",
        AndroidObject o => o.ClassName,
        _ => a.ToString() ?? "",
    };
}
