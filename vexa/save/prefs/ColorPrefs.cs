namespace Vexa.PrefsType;

/// <summary>Preference list of colour values.</summary>
public sealed class ColorPrefs : KeyValuePair<Color>
{
}
