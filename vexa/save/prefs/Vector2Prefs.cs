namespace Vexa.PrefsType;

/// <summary>Preference list of 2D vector values.</summary>
public sealed class Vector2Prefs : KeyValuePair<Vector2>
{
}
