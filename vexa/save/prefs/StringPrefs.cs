namespace Vexa.PrefsType;

/// <summary>Preference list of text values.</summary>
public sealed class StringPrefs : KeyValuePair<string>
{
}
