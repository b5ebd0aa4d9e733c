namespace Tunara.Platform;

/// <summary>
/// What references in a JSON text resolve against while a scene file or template is read: the
/// file-local ids and the resource cache. Absent while saved documents are read.
/// </summary>
internal sealed class ReferenceContext
{
    [ThreadStatic]
    private static ReferenceContext? _current;

    public static ReferenceContext? Current => _current;

    public required string File { get; init; }
    public required Dictionary<string, SceneObject> Ids { get; init; }
    public required ResourceCache? Resources { get; init; }

    /// <summary>Objects whose events were bound to behaviours in this file.</summary>
    public string BasePath { get; set; } = "$";

    public static IDisposable Enter(ReferenceContext ctx)
    {
        var previous = _current;
        _current = ctx;
        return new Exit(previous);
    }

    private sealed class Exit(ReferenceContext? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    public SceneObject Object(string id) =>
        Ids.TryGetValue(id, out var o) ? o : throw new ReferenceException($"no object has the id '{id}'");
}

/// <summary>A reference in a file that names no known object, component, asset or method.</summary>
internal sealed class ReferenceException(string message) : Exception(message);
