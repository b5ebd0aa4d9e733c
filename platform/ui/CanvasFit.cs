namespace Tunara.Platform;

/// <summary>How a canvas scales its reference resolution to the window.</summary>
public enum CanvasFit
{
    /// <summary>Between the width's and the height's ratio, as <see cref="Canvas.matchWidthOrHeight"/> says.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller of the two ratios: the whole reference rectangle always fits, centred, with room to spare on one axis.</summary>
    Expand = 1,

    /// <summary>The larger of the two ratios: the reference rectangle covers the window, cropped on one axis.</summary>
    Shrink = 2,
}
