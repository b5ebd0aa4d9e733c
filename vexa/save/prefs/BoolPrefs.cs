namespace Vexa.PrefsType;

/// <summary>Preference list of flag values.</summary>
public sealed class BoolPrefs : KeyValuePair<bool>
{
}
