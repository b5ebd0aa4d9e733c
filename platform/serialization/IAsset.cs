namespace Tunara.Platform;

/// <summary>Something loaded from the resource folder and shared by reference: sprites, clips, graphs, materials.</summary>
public interface IAsset
{
    /// <summary>The resource path it was loaded from (without extension), or null for one made at run time.</summary>
    string? AssetPath { get; }
}
