/*
 * Forwards the facade's ad calls to the static UnitAds and holds no state itself, so the one
 * Shared instance is enough.
 */
namespace Vexa;

/// <summary>The facade's view of <see cref="UnitAds"/>.</summary>
internal sealed class UnitNetworkAdapter : INetworkAdapter
{
    public static readonly UnitNetworkAdapter Shared = new();

    public bool IsInterstitialReady => UnitAds.isInterstitialLoaded;
    public bool IsRewardVideoReady => UnitAds.isRewardVideoLoaded;
    public bool Show(AdType[] types) => UnitAds.Show(types);
    public bool Hide(AdType[] types) => UnitAds.Hide(types);
    /// <summary>
    /// Shows an interstitial and takes no callbacks; a video that reports its outcome goes through
    /// ShowRewardVideo.
    /// </summary>
    public bool ShowVideo() => UnitAds.Show(AdType.INTERSTITIAL);

    public bool ShowRewardVideo(Action onCompleted, Action onSkipped, Action onCancelled) =>
        UnitAds.ShowRewardVideo(onCompleted, onSkipped, onCancelled);
}
