using Vexa;

/// <summary>
/// The game's ad policy: a switch for paced full-screen ads, a minimum gap of real time between two of
/// them, and a fixed preference over the two networks' ads. Also puts up the bottom banner.
/// </summary>
public static class AdAssignment
{
    /// <summary>Paced full-screen ads allowed; the game controller sets it from its saved switch.</summary>
    public static bool isAds = true;

    /// <summary>Minimum gap, in seconds of real time, between two full-screen ads shown here.</summary>
    public static float adsFreq = 30;

    // Starting at 0 keeps the first paced ad out of the first adsFreq seconds of the run.
    private static float lastAdsTime;

    static AdAssignment() => StaticSlots.Register(() =>
    {
        isAds = true;
        adsFreq = 30;
        lastAdsTime = 0;
    });

    /// <summary>A full-screen ad if paced ads are on, the gap has passed and some network has one ready.</summary>
    public static void ShowAds()
    {
        if (!isAds)
            return;
        TryShowAds();
    }

    /// <summary>Puts up the bottom banner: the ad-unit one when it has an ID, else the placement banner.</summary>
    public static void ShowBanner()
    {
        if (UnitAds.instance!.bannerBottom == "")
            PlacementBannerAds.instance!.ShowBannerPlacement();
        else
            UnitAds.Show(AdType.BANNER_BOTTOM);
    }

    /// <summary>A rewarded ad now, ignoring the switch and the gap; <paramref name="success"/> runs when it is earned.</summary>
    [Obsolete("Rewarded ads are not part of the game's flow.")]
    public static void ForceShowAds(Action success, Action failed)
    {
        Log.Info("Force show ads!!!!");
        if (PlacementAdsSdk.IsReady(PlacementAds.rewardPlacementId))
        {
            PlacementAdsSdk.Show(PlacementAds.rewardPlacementId, new ShowOptions
            {
                resultCallback = result =>
                {
                    if (result == ShowResult.Finished)
                        success();
                    else
                        failed();
                },
            });
        }
        else if (UnitAds.isRewardVideoLoaded)
            UnitAds.ShowRewardVideo(success, failed, failed);
        else
        {
            Log.Info("===> NO ADS AVAILABLE!");
            return;
        }
        lastAdsTime = Time.RealSinceStart;
    }

    /// <summary>Whether a rewarded ad could be shown now on either network.</summary>
    public static bool IsRewardAdsAvaiable() =>
        PlacementAdsSdk.IsReady(PlacementAds.rewardPlacementId) || UnitAds.isRewardVideoLoaded;

    private static void TryShowAds()
    {
        var now = Time.RealSinceStart;
        if (now < lastAdsTime + adsFreq)
            return;
        if (UnitAds.isRewardVideoLoaded)
            UnitAds.ShowRewardVideo(static () => { }, static () => { }, static () => { });
        else if (PlacementAdsSdk.IsReady(PlacementAds.videoPlacementId))
            PlacementAdsSdk.Show(PlacementAds.videoPlacementId);
        else if (UnitAds.isInterstitialLoaded)
            UnitAds.interstitialAd!.Show(); // straight to the network, so the adapter writes no line
        else
            return;
        lastAdsTime = Time.RealSinceStart;
    }
}
