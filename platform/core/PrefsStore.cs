using System.Text.Json;

namespace Tunara.Platform;

/// <summary>The engine's preferences: integers, floats and texts by key, kept in one JSON file.</summary>
internal sealed class PrefsStore
{
    private readonly string _path;
    private readonly bool _writable;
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
            if (!File.Exists(_path))
                return [];
            var text = File.ReadAllText(_path);
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file {_path} could not be read ({e.Message}); defaults are used.");
            return [];
        }
    }

    public int GetInt(string key, int fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string GetString(string key, string fallback) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void Set(string key, object value)
    {
        Values[key] = JsonSerializer.SerializeToElement(value);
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
            AtomicFile.WriteText(_path, JsonSerializer.Serialize(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file {_path} could not be written: {e.Message}");
        }
    }
}
