namespace Tunara.Platform;

/// <summary>
/// A configuration asset: a plain object whose public fields are read from a JSON file of the
/// resource folder. Loaded once per path and shared.
/// </summary>
public abstract class ConfigAsset : IAsset
{
    /// <summary>The asset's object name: the file name without folder or extension.</summary>
    public string Name { get; set; } = "";

    public string? AssetPath { get; internal set; }

    public override string ToString() => Name;
}
