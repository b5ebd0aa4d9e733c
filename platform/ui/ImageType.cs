namespace Tunara.Platform;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their size, edges and centre stretched (the sprite's border).</summary>
    Sliced,

    /// <summary>Only the part that the fill amount gives, by fill method and origin.</summary>
    Filled,
}
