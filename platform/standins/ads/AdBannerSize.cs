namespace Tunara.Platform;

/// <summary>Banner sizes of the ad-unit network, in density-independent pixels; the smart banner spans the screen's width.</summary>
public sealed class AdBannerSize
{
    private AdBannerSize(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public static readonly AdBannerSize Banner = new("BANNER", 320, 50);
    public static readonly AdBannerSize SmartBanner = new("SMART_BANNER", -1, 50);
    public static readonly AdBannerSize IABBanner = new("IAB_BANNER", 468, 60);
    public static readonly AdBannerSize Leaderboard = new("LEADERBOARD", 728, 90);
    public static readonly AdBannerSize MediumRectangle = new("MEDIUM_RECTANGLE", 300, 250);

    public string Name { get; }

    /// <summary>Width in pixels; −1 means the full width of the screen.</summary>
    public int Width { get; }

    public int Height { get; }

    public bool IsFullWidth => Width < 0;

    public override string ToString() => Name;
}

/// <summary>Where a banner of the ad-unit network sits.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    Center = 2,
}
