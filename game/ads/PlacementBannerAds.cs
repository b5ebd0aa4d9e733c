using System.Collections;
using Vexa;

/// <summary>
/// Starts the placement network with the game's ID and puts up its banner as soon as the banner is ready.
/// One persistent instance.
/// </summary>
public sealed class PlacementBannerAds : ManagerSingleton<PlacementBannerAds>
{
    /// <summary>Seconds of real time between two looks at the banner's readiness.</summary>
    public const float pollSeconds = 0.5f;

    /// <summary>Placement name of the banner.</summary>
    public string bannerPlacement = "banner";

    /// <summary>Start the network in test mode.</summary>
    public bool testMode;

    /// <summary>The game's ID with the placement network on Android.</summary>
    public string gameIDAndroid = "";

    /// <summary>The game's ID with the placement network on iOS.</summary>
    public string gameIDiOS = "";

    /// <summary>Start the network but leave the banner down until asked.</summary>
    public bool noBanner;

    /// <summary>Where the banner sits.</summary>
    public BannerPosition bannerPosition = BannerPosition.TOP_LEFT;

    // The desktop build takes the Android ID, as the ad-unit adapter takes the Android units; the iOS ID
    // stays for an iOS build.
    /// <summary>The game's ID on this platform.</summary>
    public string gameID => gameIDAndroid;

    protected override void OnStarted()
    {
        PlacementAdsSdk.Initialize(gameID, testMode);
        if (noBanner)
            return;
        RequestBanner();
    }

    /// <summary>Starts one more wait-and-show routine on the registered instance.</summary>
    public static void RequestBanner() => Corountine.Invoke(instance!.ShowBannerWhenReady(), instance);

    /// <summary>Starts one more wait-and-show routine on this object.</summary>
    public void ShowBannerPlacement() => StartRoutine(ShowBannerWhenReady());

    private IEnumerator ShowBannerWhenReady()
    {
        while (!PlacementAdsSdk.IsReady(bannerPlacement))
            yield return Wait.RealSeconds(pollSeconds);
        Log.Info("Show banner");
        PlacementAdsSdk.Banner.SetPosition(bannerPosition);
        PlacementAdsSdk.Banner.Show(bannerPlacement);
    }
}
