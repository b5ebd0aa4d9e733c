namespace Vexa;

/// <summary>Banner sizes; the ad-unit adapter maps them to the network's own sizes.</summary>
public enum AdSize
{
    BANNER = 0,
    SMART_BANNER = 1,
    IAB_BANNER = 2,
    LEADERBOARD = 3,
    MEDIUM_RECTANGLE = 4,
}
