namespace Vexa.PrefsType;

/// <summary>Preference list of rotation values.</summary>
public sealed class QuaternionPrefs : KeyValuePair<Quaternion>
{
}
