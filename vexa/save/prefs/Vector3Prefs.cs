namespace Vexa.PrefsType;

/// <summary>Preference list of 3D vector values.</summary>
public sealed class Vector3Prefs : KeyValuePair<Vector3>
{
}
