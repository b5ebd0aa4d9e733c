using Vexa.PrefsType;

namespace Vexa;

/// <summary>
/// The library's preference store: one saved document of ten typed key/value lists with static get
/// and set operations. A Get of a missing key stores the caller's default; nothing here writes to
/// disk, the store's quit and pause saves do.
/// </summary>
public sealed class PlayerPrefs : Serializable<PlayerPrefs>
{
    public IntPrefs Int = new();
    public StringPrefs String = new();
    public FloatPrefs Float = new();
    public BoolPrefs Bool = new();
    public QuaternionPrefs Quaternion = new();
    public Vector2Prefs Vector2 = new();
    public Vector3Prefs Vector3 = new();
    public SpritePrefs Sprite = new();
    public ColorPrefs Color = new();
    public Color32Prefs Color32 = new();

    /// <summary>Clears every list but <see cref="Quaternion"/>.</summary>
    public static void DeleteAll()
    {
        var p = instance;
        p.Int.Clear();
        p.Bool.Clear();
        p.Float.Clear();
        p.String.Clear();
        p.Vector2.Clear();
        p.Vector3.Clear();
        p.Sprite.Clear();
        p.Color.Clear();
        p.Color32.Clear();
    }

    /// <summary>Removes the key from every list but <see cref="Quaternion"/>.</summary>
    public static void DeleteKey(string key)
    {
        var p = instance;
        p.Int.Delete(key);
        p.Float.Delete(key);
        p.String.Delete(key);
        p.Bool.Delete(key);
        p.Vector2.Delete(key);
        p.Vector3.Delete(key);
        p.Sprite.Delete(key);
        p.Color.Delete(key);
        p.Color32.Delete(key);
    }

    /// <summary>Whether any list but <see cref="Quaternion"/> and <see cref="Color32"/> holds the key.</summary>
    public static bool HasKey(string key)
    {
        var p = instance;
        return p.Int.HasKey(key) || p.Float.HasKey(key) || p.String.HasKey(key) || p.Bool.HasKey(key)
            || p.Vector2.HasKey(key) || p.Vector3.HasKey(key) || p.Sprite.HasKey(key) || p.Color.HasKey(key);
    }

    public static void SetInt(string key, int value) => Set(instance.Int, key, value, 0);
    public static int GetInt(string key, int defaultValue) => Get(instance.Int, key, defaultValue);
    public static void SetFloat(string key, float value) => Set(instance.Float, key, value, 0f);
    public static float GetFloat(string key, float defaultValue) => Get(instance.Float, key, defaultValue);
    public static void SetBool(string key, bool value) => Set(instance.Bool, key, value, false);
    public static bool GetBool(string key, bool defaultValue) => Get(instance.Bool, key, defaultValue);
    public static void SetString(string key, string value) => Set(instance.String, key, value, "");
    public static string GetString(string key, string defaultValue) => Get(instance.String, key, defaultValue);

    private static void Set<T>(KeyValuePair<T> list, string key, T value, T initial)
    {
        list.InitKey(key, initial);
        list[key] = value;
    }

    private static T Get<T>(KeyValuePair<T> list, string key, T defaultValue)
    {
        list.InitKey(key, defaultValue);
        return list[key];
    }
}
