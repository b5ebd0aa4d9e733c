/*
 * Turns the scene list and scene files into parsed JSON, reporting faults as SceneFileException
 * with the file and place. Both go through Parse, which checks the encoding before the syntax.
 * Scene files are then walked by CollectAssets, so that a background load knows which resources to
 * fetch before the scene is built.
 */
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>Reading of scene files (resources/scenes/NAME.json), templates and the scene list.</summary>
internal static class SceneFiles
{
    public const string BuildListFile = "scenes/build.json";

    /// <summary>
    /// A missing file gives an empty list, while a malformed one throws. Order and duplicates are
    /// kept, since a name's position is its build index.
    /// </summary>
    public static IReadOnlyList<string> ReadBuildList(string resourceFolder)
    {
        var path = Path.Combine(resourceFolder, BuildListFile);
        if (!ResourceFile.Exists(path))
            return [];
        var root = Parse(path, ResourceFile.Read(path));
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw SceneFileException.At(path, "$", "the scene list must be {\"scenes\": [\"Name\", …]}");
        var list = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String)
                throw SceneFileException.At(path, $"$.scenes[{i}]", "a scene name must be a string");
            list.Add(s.GetString()!);
            i++;
        }
        return list;
    }

    public static SceneData Read(string resourceFolder, string sceneName)
    {
        var path = Path.Combine(resourceFolder, "scenes", sceneName + ".json");
        if (!ResourceFile.Exists(path))
            throw new SceneFileException($"{path}: the scene file is missing");
        return ReadFile(path);
    }

    /// <summary>
    /// Templates named in the file are only recorded, not opened.
    /// </summary>
    public static SceneData ReadFile(string path)
    {
        var root = Parse(path, ResourceFile.Read(path));
        var assets = new List<(string, string)>();
        CollectAssets(root, assets);
        return new SceneData { File = path, Root = root, AssetPaths = assets };
    }

    /// <summary>Parses JSON; a syntax fault becomes an error naming the file, line and column.</summary>
    public static JsonElement Parse(string path, byte[] bytes)
    {
        // The parser checks the text of strings only when they are read, long after the file is closed.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw InvalidUtf8(path, bytes);
        try
        {
            using var doc = JsonDocument.Parse(bytes, JsonRules.Document);
            // The clone outlives the document, whose memory is released on leaving this block.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var col = (e.BytePositionInLine ?? 0) + 1;
            throw new SceneFileException($"{path}: line {line}, column {col}: malformed JSON ({SceneFileException.Problem(e.Message)})", e);
        }
    }

    private static SceneFileException InvalidUtf8(string path, byte[] bytes)
    {
        int at = 0;
        // Steps over valid characters and stops at the offset of the first bad one.
        while (at < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes.AsSpan(at), out _, out int used) == System.Buffers.OperationStatus.Done)
            at += used;
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new SceneFileException($"{path}: line {line}, column {at - lineStart + 1}: the file is not UTF-8 text (byte 0x{bytes[Math.Min(at, bytes.Length - 1)]:X2})");
    }


    /// <summary>
    /// Walks the tree in document order and keeps repeated paths. The property name becomes the
    /// kind, so {"asset": "x"} adds ("asset", "x").
    /// </summary>
    private static void CollectAssets(JsonElement e, List<(string, string)> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if ((p.Name == "asset" || p.Name == "template") && p.Value.ValueKind == JsonValueKind.String)
                        into.Add((p.Name, p.Value.GetString()!));
                    else
                        CollectAssets(p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    CollectAssets(item, into);
                break;
        }
    }
}
