/*
 * Checks how AdAssignment chooses between the ad-unit network and the placement network, and how
 * it spaces paced ads 30 seconds apart. A test picks which ads can be ready, moves the manual
 * clock with Run or Step, calls AdAssignment and reads the simulator's Showing, the banner state
 * or the log. Paced ads go through ShowAds and obey the gap, while ForceShowAds takes success and
 * failure callbacks and ignores both the gap and the isAds switch. The ad layer keeps its state in
 * static slots, so the class belongs to the non-parallel AdsStatics collection.
 */
using System.Reflection;
using Vexa;

namespace GameAds.Tests;

#pragma warning disable CS0618 // ForceShowAds is kept for callers outside the game's flow

[Collection(AdsStatics.Name)]
public class AdAssignmentTests
{
    /// <summary>
    /// Decides readiness before the test begins: a blanked unit ID keeps that ad from loading, and
    /// the placement network has nothing ready until it is started. The bottom banner keeps its ID
    /// in every combination. The log is cleared last, so tests can compare Messages with an exact
    /// list free of start-up lines.
    /// </summary>
    private static AdsWorld World(bool rewarded, bool video, bool interstitial)
    {
        var w = new AdsWorld(u =>
        {
            if (!rewarded)
                u.rewardVideoAndroid = "";
            if (!interstitial)
                u.interstitialAndroid = "";
        });
        w.StartUnitAds();
        if (video)
            w.StartPlacement();
        w.Log.Clear();
        return w;
    }

    [Theory]
    [InlineData(true, true, true, FullScreenKind.Rewarded)]
    [InlineData(false, true, true, FullScreenKind.PlacementVideo)]
    [InlineData(false, false, true, FullScreenKind.Interstitial)]
    [InlineData(true, false, false, FullScreenKind.Rewarded)]
    public void A_paced_ad_takes_rewarded_then_placement_video_then_interstitial(bool rewarded, bool video, bool interstitial, FullScreenKind expected)
    {
        using var w = World(rewarded, video, interstitial);
        // Thirty seconds is the full gap, so the choice of ad is the only thing left to decide the
        // outcome.
        w.Run(30);
        AdAssignment.ShowAds();
        Assert.Equal(expected, w.Ads.Showing?.Kind);
        // The kind alone does not tell the two placements apart: a paced ad must use "video",
        // while a forced one uses "rewardedVideo".
        if (expected == FullScreenKind.PlacementVideo)
            Assert.Equal("video", w.Ads.Showing!.Label);
    }

    [Fact]
    public void Nothing_before_the_gap_then_allowed_exactly_at_it_and_again_one_gap_later()
    {
        using var w = World(rewarded: false, video: false, interstitial: true);
        // Stops one frame short of the gap, so the refusal and the permission below are a single
        // frame apart.
        w.Run(30 - AdsWorld.Frame);
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);

        w.Step();
        // Exact equality matters here: it proves the ad is allowed at 30 seconds and not only
        // after it.
        Assert.Equal(30f, Time.RealSinceStart);
        AdAssignment.ShowAds();
        Assert.Equal(FullScreenKind.Interstitial, w.Ads.Showing?.Kind);
        w.Dismiss();

        // Dismiss runs no frames, so the clock still reads 30 and the new gap has only just begun.
        // The next ad is therefore due at 60, and the run below ends one frame before that.
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);
        w.Run(30 - AdsWorld.Frame);
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);
        w.Step();
        AdAssignment.ShowAds();
        Assert.Equal(FullScreenKind.Interstitial, w.Ads.Showing?.Kind);
    }

    [Fact]
    public void An_attempt_without_any_ready_ad_leaves_the_gap_open()
    {
        using var w = World(rewarded: false, video: false, interstitial: false);
        w.Run(40);
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);

        // No time passes between the empty attempt at 40 seconds and the next one. Had the first
        // attempt restarted the gap, the video would be held back until 70.
        w.StartPlacement();
        AdAssignment.ShowAds();
        Assert.Equal(FullScreenKind.PlacementVideo, w.Ads.Showing?.Kind);
    }

    [Fact]
    public void With_ads_off_only_the_banner_and_the_forced_ad_still_act()
    {
        using var w = World(rewarded: true, video: true, interstitial: true);
        AdAssignment.isAds = false;
        // Ten gaps long, so the switch and not the pacing is what holds the ad back.
        w.Run(300);
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);

        Assert.False(UnitAds.bannerBottomAd!.IsVisible);
        AdAssignment.ShowBanner();
        Assert.True(UnitAds.bannerBottomAd.IsVisible);

        bool won = false;
        AdAssignment.ForceShowAds(() => won = true, () => { });
        Assert.Equal("rewardedVideo", w.Ads.Showing?.Label);
        // The reward arrives when the video finishes; the ad has not been closed yet when the
        // callback is checked.
        w.Ads.FinishNow();
        Assert.True(won);
    }

    [Fact]
    public void A_paced_rewarded_video_still_freezes_time_between_reward_and_close()
    {
        using var w = World(rewarded: true, video: false, interstitial: false);
        w.Run(30);
        AdAssignment.ShowAds();
        w.Ads.FinishNow();
        // Time stands still from the end of the video until the close, so anything run on scaled
        // time would wait in between.
        Assert.Equal(0f, Time.Scale);
        w.Ads.CloseNow();
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Forced_ad_on_the_placement_network_runs_success_when_finished_and_failed_otherwise()
    {
        using var w = World(rewarded: false, video: true, interstitial: true);
        Assert.True(AdAssignment.IsRewardAdsAvaiable());
        var outcome = new List<string>();
        AdAssignment.ForceShowAds(() => outcome.Add("success"), () => outcome.Add("failed"));
        w.Dismiss();
        Assert.Equal(["success"], outcome);
        Assert.Equal(["Force show ads!!!!"], w.Log.Messages);

        // A placement show that cannot open (another ad is up) reports Failed.
        UnitAds.interstitialAd!.Show();
        AdAssignment.ForceShowAds(() => outcome.Add("success"), () => outcome.Add("failed"));
        // The first entry is left from the ad dismissed above. The failure is added during the
        // call itself, with no frame or dismissal needed.
        Assert.Equal(["success", "failed"], outcome);
    }

    [Fact]
    public void Forced_ad_through_the_unit_network_rewards_and_counts_for_the_gap()
    {
        using var w = World(rewarded: true, video: false, interstitial: true);
        w.Run(30);
        int won = 0;
        AdAssignment.ForceShowAds(() => won++, () => { });
        w.Dismiss();
        Assert.Equal(1, won);

        // The clock still reads 30, when a paced ad would have been due. Nothing shows, because
        // the forced ad has just started a new gap.
        AdAssignment.ShowAds();
        Assert.Null(w.Ads.Showing);
    }

    [Fact]
    public void Forced_ad_without_any_ready_runs_no_callback_and_leaves_the_gap()
    {
        using var w = World(rewarded: false, video: false, interstitial: true);
        Assert.False(AdAssignment.IsRewardAdsAvaiable());
        w.Run(30);
        // Both callbacks fail the test if they run, so the caller hears nothing at all when no
        // rewarded ad is ready. The ready interstitial is not used as a substitute.
        AdAssignment.ForceShowAds(() => Assert.Fail("success"), () => Assert.Fail("failed"));
        Assert.Equal(["Force show ads!!!!", "===> NO ADS AVAILABLE!"], w.Log.Messages);
        Assert.Null(w.Ads.Showing);

        // The paced ad goes through at the same instant, which shows that the fruitless forced
        // request did not use up the gap.
        AdAssignment.ShowAds();
        Assert.Equal(FullScreenKind.Interstitial, w.Ads.Showing?.Kind);
    }

    [Fact]
    public void Banner_falls_back_to_the_placement_banner_when_no_bottom_unit_is_set()
    {
        using var w = new AdsWorld(u => u.bannerBottomAndroid = "");
        w.StartUnitAds();
        var host = new SceneObject("placement").AddComponent<PlacementBannerAds>();
        host.gameIDAndroid = "tst-game-0000001";
        // Keeps the component from showing the banner by itself, so one that appears later can
        // only come from ShowBanner.
        host.noBanner = true;
        host.bannerPosition = BannerPosition.BOTTOM_CENTER;
        w.Step(2);
        Assert.Null(w.Ads.PlacementBanner);

        AdAssignment.ShowBanner();
        // A full second covers more than one of the half-second looks the component takes for a
        // ready banner.
        w.Run(1);
        Assert.Equal(new PlacementBannerState("banner", BannerPosition.BOTTOM_CENTER), w.Ads.PlacementBanner);
    }

    [Fact]
    public void Forced_ad_that_the_placement_network_reports_skipped_runs_failed()
    {
        using var w = World(rewarded: false, video: true, interstitial: false);
        var outcome = new List<string>();
        AdAssignment.ForceShowAds(() => outcome.Add("success"), () => outcome.Add("failed"));
        Assert.Equal("rewardedVideo", w.Ads.Showing?.Label);
        // The stand-in offers no skip on a rewarded placement, so the network's answer is given as it would be.
        var closed = (Action<ShowResult>)typeof(FullScreenAd).GetProperty("OnClosed", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(w.Ads.Showing)!;
        // The handler is read by reflection because the property is not public. Calling it
        // directly delivers Skipped without closing the ad in the simulator.
        closed(ShowResult.Skipped);
        Assert.Equal(["failed"], outcome);
    }

    [Fact]
    public void Banner_goes_to_the_unit_adapter_before_the_bottom_banner_has_loaded()
    {
        using var w = new AdsWorld(u => u.showBannerBottomOnLoaded = true);
        // Init is called directly and not through StartUnitAds, which would also complete the
        // loads. The request below thus meets a banner that exists but has not loaded, and must
        // still take effect once it has.
        UnitAds.Init();
        UnitAds.Hide(AdType.BANNER_BOTTOM);
        Assert.False(UnitAds.bannerBottomAd!.IsLoaded);

        AdAssignment.ShowBanner();
        w.Ads.CompleteLoadsNow();
        Assert.True(UnitAds.bannerBottomAd.IsVisible);
    }
}
