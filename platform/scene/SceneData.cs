using System.Text.Json;

namespace Tunara.Platform;

/// <summary>A parsed scene file or template: its JSON and the resources it names.</summary>
internal sealed class SceneData
{
    public required string File { get; init; }
    public required JsonElement Root { get; init; }

    /// <summary>(kind, path) of every asset and template the file references, for loading ahead.</summary>
    public required IReadOnlyList<(string Kind, string Path)> AssetPaths { get; init; }
}
