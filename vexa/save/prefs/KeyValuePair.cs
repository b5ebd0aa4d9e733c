namespace Vexa.PrefsType;

/// <summary>
/// One typed list of the preference store: parallel lists of keys and values, compared by exact,
/// case-sensitive key. The operations never add a key twice but stay defined for repeated keys.
/// </summary>
public class KeyValuePair<T> : DocumentRepair.IAligned
{
    public List<string> Keys = [];
    public List<T> Values = [];

    /// <summary>A damaged file can leave the two lists of unequal length: a key without a value gets the
    /// type's empty value, a value without a key is dropped.</summary>
    bool DocumentRepair.IAligned.Align()
    {
        bool changed = Values.Count != Keys.Count;
        if (Values.Count > Keys.Count)
            Values.RemoveRange(Keys.Count, Values.Count - Keys.Count);
        while (Values.Count < Keys.Count)
            Values.Add(typeof(T) == typeof(string) ? (T)(object)"" : default!);
        return changed;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        Keys.Clear();
        Values.Clear();
    }

    /// <summary>Removes the last entry with the key, if any.</summary>
    public void Delete(string key)
    {
        int i = Keys.LastIndexOf(key);
        if (i < 0)
            return;
        Keys.RemoveAt(i);
        Values.RemoveAt(i);
    }

    public bool HasKey(string key) => Keys.LastIndexOf(key) >= 0;

    /// <summary>Adds the key with a value unless it is there already (logged with <see cref="LogType.Info"/>).</summary>
    public void InitKey(string key, T defaultValue)
    {
        if (HasKey(key))
            return;
        Keys.Add(key);
        Values.Add(defaultValue);
        if (Device.instance is { } device && device.Logs(LogType.Info))
            Log.Format("[PlayerPrefs]Created key [{0}]", key);
    }

    /// <summary>Reads the first entry with the key (a missing key throws); writes every entry with it (a missing key does nothing).</summary>
    public T this[string key]
    {
        get
        {
            int i = Keys.IndexOf(key);
            return i >= 0 ? Values[i] : throw new KeyNotFoundException($"the preference list holds no key '{key}'");
        }
        set
        {
            for (int i = 0; i < Keys.Count; i++)
            {
                if (Keys[i] == key)
                    Values[i] = value;
            }
        }
    }
}
