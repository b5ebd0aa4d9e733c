/*
 * Exercises the UnitAds adapter against the engine's simulated ad service: showing and hiding,
 * start-up loading, reloading after a close, rewards and ID checks. Most tests begin with Started,
 * which writes the assets, runs Init, completes the first loads and clears the log. From there a
 * test drives the service by hand: FinishNow ends the running full-screen ad, CloseNow closes it
 * and CompleteLoadsNow delivers the loads requested since. That order matters, as the replacement
 * ad has to be requested before its load can complete.
 */
using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class AdsUnitTests
{
    private static VexaWorld Started(Action<UnitAds>? unit = null)
    {
        var w = AdsAssets.Write(new VexaWorld(), unit);
        AdsAssets.StartUnitAds(w);
        // Drops the start-up messages, so a test can compare the whole log with what it caused
        // itself.
        w.Log.Clear();
        return w;
    }

    /// <summary>
    /// A banner is shown only if nothing before it succeeded, while an interstitial is tried
    /// regardless. So INTERSTITIAL then BANNER_BOTTOM leaves the banner hidden, but BANNER_TOP then
    /// INTERSTITIAL shows both. With the top banner missing, the walk warns and goes on to the
    /// bottom one.
    /// </summary>
    [Theory]
    [InlineData(new[] { AdType.BANNER_TOP, AdType.BANNER_BOTTOM }, false, true, true, false, false)]
    [InlineData(new[] { AdType.BANNER_TOP, AdType.BANNER_BOTTOM }, true, true, false, true, false)]
    [InlineData(new[] { AdType.INTERSTITIAL, AdType.BANNER_BOTTOM }, false, true, false, false, true)]
    [InlineData(new[] { AdType.BANNER_TOP, AdType.INTERSTITIAL }, false, true, true, false, true)]
    public void Show_walks_the_types_banners_stop_at_the_first_success_interstitials_always_try(
        AdType[] types, bool noTop, bool expected, bool top, bool bottom, bool interstitial)
    {
        using var w = Started();
        if (noTop)
            UnitAds.bannerTopAd = null;
        Assert.Equal(expected, UnitAds.Show(types));
        // The field is null in the noTop case, which counts as not visible.
        Assert.Equal(top, UnitAds.bannerTopAd?.IsVisible ?? false);
        Assert.Equal(bottom, UnitAds.bannerBottomAd!.IsVisible);
        Assert.Equal(interstitial, w.Engine.Ads.Showing?.Kind == FullScreenKind.Interstitial);
        if (noTop)
            Assert.Contains("BANNER wasn't loaded!\n Show failed.", w.Log.Of(LogLevel.Warning));
        if (interstitial)
            Assert.Contains("<color=#FF0000>SHOW INTERSTITIAL</color>", w.Log.Messages);
    }

    [Fact]
    public void Hide_of_an_interstitial_only_warns_and_banners_hide_by_slot()
    {
        // Banners normally hide once loaded; this flag keeps the top one visible so that hiding it
        // can be seen.
        using var w = Started(u => u.showBannerTopOnLoaded = true);
        Assert.False(UnitAds.Hide(AdType.INTERSTITIAL));
        Assert.Equal(["Can't hide INTERSTITIAL"], w.Log.Messages);

        Assert.True(UnitAds.bannerTopAd!.IsVisible);
        Assert.True(UnitAds.Hide(AdType.BANNER_TOP, AdType.BANNER_BOTTOM));
        Assert.False(UnitAds.bannerTopAd.IsVisible);
        // The last line names the top slot although BANNER_BOTTOM follows it in the call, so no
        // later line is logged for the bottom one.
        Assert.Equal("<color=#FF0000>HIDE BANNER_TOP</color>", w.Log.Messages[^1]);
    }

    [Fact]
    public void Start_up_loads_everything_and_hides_banners_unless_they_stay_on_load()
    {
        // Doesn't use Started, because the start-up log is checked below and the start has to come
        // from the component.
        var w = AdsAssets.Write(new VexaWorld(), u => u.showBannerBottomOnLoaded = true);
        using (w)
        {
            new SceneObject("ads").AddComponent<UnitAdsInitiator>();
            // The initiator needs a frame before the loads it requests can be completed on the
            // next line.
            w.Step();
            w.Engine.Ads.CompleteLoadsNow();
            Assert.False(UnitAds.bannerTopAd!.IsVisible);
            Assert.True(UnitAds.bannerBottomAd!.IsVisible);
            Assert.Equal(AdsAssets.Top, UnitAds.bannerTopAd.AdUnitId);
            Assert.True(UnitAds.isInterstitialLoaded);
            Assert.True(UnitAds.isRewardVideoLoaded);
            Assert.Contains("Init unitads", w.Log.Messages);
            Assert.Contains("<color=#ff0000ff>Request BANNER</color>", w.Log.Messages);
            Assert.Contains("BANNER_TOP was loaded", w.Log.Messages);
            Assert.Contains("Reward video ads LOADED!", w.Log.Messages);

            UnitAds.Show(AdType.BANNER_TOP);
            Assert.True(UnitAds.bannerTopAd.IsVisible);
        }
    }

    [Fact]
    public void Closing_a_banner_destroys_it_and_the_new_one_hides_on_load()
    {
        using var w = Started();
        // Kept in a local because closing replaces the static field with a new banner.
        var first = UnitAds.bannerTopAd!;
        UnitAds.Show(AdType.BANNER_TOP);
        // The point lies inside the banner's rectangle, 2 units from its right edge and 2 from y =
        // 0; the lambda supplies that rectangle for the hit test.
        Assert.True(w.Engine.Ads.TryCloseBannerAt(new Vector2(w.Engine.Screen.Width - 2, 2), b => new RectF(0, 0, w.Engine.Screen.Width, 50)));
        Assert.True(first.IsDestroyed);
        var second = UnitAds.bannerTopAd!;
        Assert.NotSame(first, second);
        // Hiding happens on load, so the new banner's load has to complete before visibility is
        // checked.
        w.Engine.Ads.CompleteLoadsNow();
        Assert.False(second.IsVisible);
    }

    [Fact]
    public void Only_the_first_loaded_interstitial_shows_itself()
    {
        var w = AdsAssets.Write(new VexaWorld(), u => u.showInstertitialOnLoaded = true);
        using (w)
        {
            AdsAssets.StartUnitAds(w);
            Assert.Equal(FullScreenKind.Interstitial, w.Engine.Ads.Showing?.Kind);
            w.Engine.Ads.FinishNow();
            w.Engine.Ads.CloseNow();
            // Delivers the replacement interstitial, which stays loaded without showing.
            w.Engine.Ads.CompleteLoadsNow();
            Assert.Null(w.Engine.Ads.Showing);
            Assert.True(UnitAds.isInterstitialLoaded);
            // The flag is cleared on the loaded instance, and this is what limits the automatic
            // show to the first ad.
            Assert.False(UnitAds.instance!.showInstertitialOnLoaded);
        }
    }

    [Fact]
    public void Rewarded_video_freezes_time_from_reward_to_close_and_reloads()
    {
        using var w = Started();
        int rewarded = 0;
        Assert.True(UnitAds.ShowRewardVideo(() => rewarded++, () => { }, () => { }));
        // Refused while the first video is still up. Had its callback been kept, the count below
        // would be off by 10.
        Assert.False(UnitAds.ShowRewardVideo(() => rewarded += 10));
        w.Engine.Ads.FinishNow();
        // Time stands still from the reward until the close, so the game doesn't run on behind the
        // ad.
        Assert.Equal(0f, Time.Scale);
        Assert.Contains("Reward user: 1", w.Log.Messages);
        w.Engine.Ads.CloseNow();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1, rewarded);

        w.Engine.Ads.CompleteLoadsNow();
        Assert.True(UnitAds.isRewardVideoLoaded);
        Assert.Contains("No need subscribe new event for Reward Video Ads", w.Log.Messages);
        Assert.True(UnitAds.ShowRewardVideo(null));
        // Closing sets the scale to 1 and doesn't restore the earlier value, so 0.5 is lost.
        Time.Scale = 0.5f;
        w.Engine.Ads.FinishNow();
        w.Engine.Ads.CloseNow();
        // The second video was shown with a null callback, and the first video's callback isn't
        // run again.
        Assert.Equal(1, rewarded);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// The casts 9 and -1 lie beyond either end of the known sizes, so the fallback is checked for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(AdSize.BANNER, "BANNER")]
    [InlineData(AdSize.MEDIUM_RECTANGLE, "MEDIUM_RECTANGLE")]
    [InlineData((AdSize)9, "SMART_BANNER")]
    [InlineData((AdSize)(-1), "SMART_BANNER")]
    public void Sizes_map_to_the_network_and_unknown_ones_to_the_smart_banner(AdSize size, string expected) =>
        Assert.Equal(expected, UnitAds.GetAdSize(size).Name);

    /// <summary>
    /// An empty ID passes, so an ad unit left unset counts as valid; a space is what makes "tst
    /// app" fail.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("tst-app-pub-0000000000000001/000000001", true)]
    [InlineData("tst app", false)]
    public void Validate_accepts_empty_or_space_free_ids(string id, bool expected) => Assert.Equal(expected, UnitAds.Validate(id));
}
