namespace Vexa.PrefsType;

/// <summary>Preference list of 32-bit float values.</summary>
public sealed class FloatPrefs : KeyValuePair<float>
{
}
