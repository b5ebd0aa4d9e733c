namespace Vexa;

/// <summary>The ads that callers ask the networks to show or hide.</summary>
public enum AdType
{
    BANNER_TOP = 0,
    BANNER_BOTTOM = 1,
    INTERSTITIAL = 2,
}
