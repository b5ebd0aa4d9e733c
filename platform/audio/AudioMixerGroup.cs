namespace Tunara.Platform;

/// <summary>
/// A named output that audio sources route to. The desktop has a single output, so a group is a
/// label that sources keep and copy; it changes nothing that is heard.
/// </summary>
public sealed class AudioMixerGroup : IAsset
{
    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    public string? AssetPath => null;

    public override string ToString() => Name;
}
