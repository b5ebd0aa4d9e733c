namespace Vexa.PrefsType;

/// <summary>Preference list of 32-bit integer values.</summary>
public sealed class IntPrefs : KeyValuePair<int>
{
}
