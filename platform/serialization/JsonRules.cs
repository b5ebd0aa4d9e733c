using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// The one set of rules for every JSON text the game reads, from the resource folder, the data folder
/// or the command line: comments are skipped, a comma may follow the last member or item (both are
/// what a person editing a file by hand writes), and nesting deeper than <see cref="MaxDepth"/> is a
/// fault of the file. The game's own files nest less than a third of that.
/// </summary>
public static class JsonRules
{
    public const int MaxDepth = 64;
    public const bool TrailingCommas = true;
    public const JsonCommentHandling Comments = JsonCommentHandling.Skip;

    /// <summary>For <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/>.</summary>
    public static readonly JsonDocumentOptions Document = new()
    {
        CommentHandling = Comments,
        AllowTrailingCommas = TrailingCommas,
        MaxDepth = MaxDepth,
    };

    /// <summary>For a <see cref="Utf8JsonReader"/>.</summary>
    public static readonly JsonReaderOptions Reader = new()
    {
        CommentHandling = Comments,
        AllowTrailingCommas = TrailingCommas,
        MaxDepth = MaxDepth,
    };
}
