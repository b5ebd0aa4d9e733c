/*
 * Writes the JSON resources the ad code loads and starts the ad-unit adapter on top of them. Write
 * has to run before the code under test first reads its configuration, and StartUnitAds after it,
 * because Init works from those resources. The load delay is set to zero, and StartUnitAds then
 * completes the pending loads itself, so tests needn't wait for them.
 */
using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>Ad configuration for a <see cref="VexaWorld"/>: the facade's asset with logging on and an ad-unit asset with well-formed IDs.</summary>
public static class AdsAssets
{
    public const string Top = "tst-app-pub-0000000000000001/000000001";
    public const string Bottom = "tst-app-pub-0000000000000001/000000002";
    public const string Middle = "tst-app-pub-0000000000000001/000000003";
    public const string Interstitial = "tst-app-pub-0000000000000001/000000004";
    public const string Reward = "tst-app-pub-0000000000000001/000000005";

    public static VexaWorld Write(VexaWorld w, Action<UnitAds>? unit = null, bool log = true, params Monetization.AdNetwork[] networks)
    {
        var m = new Monetization { showVexaLog = log };
        // With no networks passed, the default list of Monetization stays, so an empty list can't
        // be configured this way.
        if (networks.Length > 0)
            m.networks = [.. networks];
        w.WriteResource("Monetization.json", FieldJson.Serialize(m));
        var u = new UnitAds
        {
            bannerTopAndroid = Top,
            bannerBottomAndroid = Bottom,
            bannerMiddleAndroid = Middle,
            interstitialAndroid = Interstitial,
            rewardVideoAndroid = Reward,
        };
        // Runs after the IDs are set and before serialising, so a test can override these values.
        unit?.Invoke(u);
        w.WriteResource("UnitAds.json", FieldJson.Serialize(u));
        w.WriteResource("PlacementAds.json", "{}");
        w.Engine.Ads.LoadDelay = 0;
        return w;
    }

    /// <summary>Starts the ad-unit adapter and lets every first load finish.</summary>
    public static void StartUnitAds(VexaWorld w)
    {
        UnitAds.Init();
        w.Engine.Ads.CompleteLoadsNow();
    }
}
