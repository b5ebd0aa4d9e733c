namespace Tunara.Platform;

/// <summary>What the render list needs to know of a component it orders.</summary>
internal interface IDrawable
{
    int SortingOrder { get; }

    /// <summary>Whether there is anything to draw this frame.</summary>
    bool IsDrawn { get; }
}
