/*
 * Checks the component that starts the placement network and then polls until its banner is ready
 * to show. Place builds it in a fresh AdsWorld, frames are run on the manual clock, and the result
 * is read from the simulator's PlacementBanner and the captured log. With noBanner set, the
 * network still starts but the banner waits for RequestBanner.
 */
namespace GameAds.Tests;

[Collection(AdsStatics.Name)]
public class PlacementBannerAdsTests
{
    /// <summary>
    /// The fields are set after AddComponent but before any frame runs, so callers must step the
    /// world only afterwards for the component to start with these values.
    /// </summary>
    private static PlacementBannerAds Place(bool noBanner)
    {
        var b = new SceneObject("placement").AddComponent<PlacementBannerAds>();
        b.gameIDAndroid = "tst-game-0000002";
        b.testMode = true;
        b.noBanner = noBanner;
        b.bannerPosition = BannerPosition.TOP_CENTER;
        return b;
    }

    [Fact]
    public void Starts_the_network_and_looks_for_the_banner_every_half_second_of_real_time()
    {
        using var w = new AdsWorld();
        w.Ads.LoadDelay = 0.3f;
        // With scaled time stopped, both the load and the polling can only advance on real time.
        Time.Scale = 0;
        Place(noBanner: false);
        w.Step();
        var started = Time.RealSinceStart;
        Assert.Equal("tst-game-0000002", w.Ads.Placement.GameId);
        Assert.True(w.Ads.Placement.TestMode);

        // Ready after 0.3 s, but the routine only looks again at 0.5 s.
        w.Run(0.45f);
        Assert.True(PlacementAdsSdk.IsReady("banner"));
        Assert.Null(w.Ads.PlacementBanner);

        // This brings the wait to about 0.55 s, just past the look at 0.5 s.
        w.Run(0.1f);
        Assert.Equal(new PlacementBannerState("banner", BannerPosition.TOP_CENTER), w.Ads.PlacementBanner);
        Assert.Equal(["Show banner"], w.Log.Messages);
        Assert.InRange(Time.RealSinceStart - started, 0.5f, 0.6f);
    }

    [Fact]
    public void With_no_banner_the_network_starts_and_the_banner_waits_for_a_request()
    {
        using var w = new AdsWorld();
        Place(noBanner: true);
        w.Run(2);
        Assert.True(PlacementAdsSdk.isInitialized);
        Assert.Null(w.Ads.PlacementBanner);

        PlacementBannerAds.RequestBanner();
        w.Step();
        Assert.NotNull(w.Ads.PlacementBanner);
    }

    [Fact]
    public void A_banner_that_never_gets_ready_keeps_its_routine_polling()
    {
        using var w = new AdsWorld();
        var b = Place(noBanner: false);
        b.bannerPlacement = "nowhere";
        // About 120 looks at one every half second, none of which may show a banner or write a log
        // line.
        w.Run(60);
        Assert.Null(w.Ads.PlacementBanner);
        Assert.Empty(w.Log.Messages);
    }
}
