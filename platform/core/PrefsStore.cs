/*
 * Preferences live in memory as raw JSON elements, read from the file on first use and then held
 * for the life of the store. The getters answer from that dictionary and give the caller's
 * fallback when a key is absent or holds another kind of value. A change updates the dictionary
 * first and then rewrites the whole file. An unreadable file is moved aside before anything is
 * written in its place; if that fails, saving is turned off and changes stay in memory.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tunara.Platform;

/// <summary>The engine's preferences: integers, floats and texts by key, kept in one JSON file.</summary>
internal sealed class PrefsStore
{
    private readonly string _path;
    /// <summary>
    /// Starts as the caller's choice and can only go from true to false, when an unreadable file
    /// can't be moved aside; Save then leaves that file untouched.
    /// </summary>
    private bool _writable;
    private Dictionary<string, JsonElement>? _values;

    public PrefsStore(string path, bool writable = true)
    {
        _path = path;
        _writable = writable;
    }

    private Dictionary<string, JsonElement> Values => _values ??= Read();

    private Dictionary<string, JsonElement> Read()
    {
        try
        {
            // A missing file is a normal first run and gives no warning. A dangling link counts as
            // present, so it fails in the read below and is handled as unreadable.
            if (!SafeFile.Exists(_path))
                return [];
            var bytes = SafeFile.ReadRegular(_path, SafeFile.StoreCap);
            return JsonSerializer.Deserialize(SafeFile.StripBom(bytes), PrefsJson.Default.DictionaryStringJsonElement)
                ?? throw new JsonException("the file holds null, not an object of preferences");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The player's settings are kept aside as the saves are, never replaced without a copy.
            var kept = _writable ? KeepAside() : null;
            Log.Warning(kept is null
                ? $"The preferences file {_path} could not be read ({e.Message}); defaults are used."
                : $"The preferences file {_path} could not be read ({e.Message}); it is kept as {kept} and defaults are used.");
            return [];
        }
    }

    private string? KeepAside()
    {
        try
        {
            return SafeFile.SetAside(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file {_path} could not be moved aside ({e.Message}); it is left as it is and changes last only until the game quits.");
            _writable = false;
            return null;
        }
    }

    /// <summary>
    /// The number must fit an int: a stored 2.5 or 3000000000 gives the fallback, while GetFloat
    /// reads both.
    /// </summary>
    public int GetInt(string key, int fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string GetString(string key, string fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    /// <summary>
    /// True for a value of any kind, so a getter may still return its fallback for this key.
    /// </summary>
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void Set(string key, object value)
    {
        // The runtime type picks the metadata in PrefsJson, so only int, float and string work;
        // another type throws before the dictionary changes.
        Values[key] = JsonSerializer.SerializeToElement(value, value.GetType(), PrefsJson.Default);
        Save();
    }

    public void Delete(string key)
    {
        if (Values.Remove(key))
            Save();
    }

    private void Save()
    {
        // The engine has said once that the folder is read-only; every change still holds for this run.
        if (!_writable)
            return;
        try
        {
            AtomicFile.WriteText(_path, JsonSerializer.Serialize(Values, PrefsJson.Default.DictionaryStringJsonElement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next Save writes the full dictionary again.
            Log.Warning($"The preferences file {_path} could not be written: {e.Message}");
        }
    }
}

/// <summary>The preference file's shapes, written out at compile time (no reflection over them at run time).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonRules.Comments, AllowTrailingCommas = JsonRules.TrailingCommas, MaxDepth = JsonRules.MaxDepth)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PrefsJson : JsonSerializerContext;
