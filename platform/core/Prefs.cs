/*
 * Forwards each call to the store of whichever engine is current at that moment; nothing is cached
 * here, so making another engine current switches the preferences too. With no engine running,
 * every call throws InvalidOperationException. Setters go through to the store, which saves on
 * each change.
 */
namespace Tunara.Platform;

/// <summary>The engine's preferences of the current engine, by key.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Engine.Current.Prefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Engine.Current.Prefs.GetString(key, defaultValue);
    public static bool HasKey(string key) => Engine.Current.Prefs.HasKey(key);
    public static void SetInt(string key, int value) => Engine.Current.Prefs.Set(key, value);
    public static void SetFloat(string key, float value) => Engine.Current.Prefs.Set(key, value);
    public static void SetString(string key, string value) => Engine.Current.Prefs.Set(key, value);
    public static void DeleteKey(string key) => Engine.Current.Prefs.Delete(key);
}
