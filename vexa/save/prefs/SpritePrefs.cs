namespace Vexa.PrefsType;

/// <summary>Preference list of sprite reference values.</summary>
public sealed class SpritePrefs : KeyValuePair<Sprite?>
{
}
