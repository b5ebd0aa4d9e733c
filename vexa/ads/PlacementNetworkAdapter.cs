namespace Vexa;

/// <summary>The facade's view of <see cref="PlacementAds"/>; the placement network serves no banners.</summary>
internal sealed class PlacementNetworkAdapter : INetworkAdapter
{
    public static readonly PlacementNetworkAdapter Shared = new();

    public bool IsInterstitialReady => PlacementAds.isVideoAvaiable;
    public bool IsRewardVideoReady => PlacementAds.isRewardVideoAvaiable;
    public bool Show(AdType[] types) => false;
    public bool Hide(AdType[] types) => false;
    public bool ShowVideo() => PlacementAds.ShowVideo();

    // The facade's skipped and cancelled callbacks take the failed and skipped places, in that order.
    public bool ShowRewardVideo(Action onCompleted, Action onSkipped, Action onCancelled) =>
        PlacementAds.ShowRewardVideo(onCompleted, onSkipped, onCancelled);
}
