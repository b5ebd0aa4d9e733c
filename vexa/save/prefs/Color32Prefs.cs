namespace Vexa.PrefsType;

/// <summary>Preference list of byte colour values.</summary>
public sealed class Color32Prefs : KeyValuePair<Color32>
{
}
