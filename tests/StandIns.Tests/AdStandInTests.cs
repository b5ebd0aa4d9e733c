/*
 * Tests of the simulated ads, run on a headless engine whose clock moves only when a test steps
 * it. Each test starts its own world, sets the load delay, asks for an ad through the public ad
 * classes, steps frames until it is loaded, then drives the showing through the simulator in
 * w.Engine.Ads. Where a full-screen ad is closed directly, its countdown has to end first, by
 * running frames or by FinishNow, before CloseNow answers true. Results are read from callbacks,
 * the pause events and the input state.
 */
namespace Tunara.Platform.StandIns.Tests;

public class AdStandInTests
{
    /// <summary>
    /// Takes the place of the game's input receiver. It adds up batch sizes rather than calls, so a
    /// total of zero means that no event at all got past the ad.
    /// </summary>
    private sealed class CountingDispatcher : IInputDispatcher
    {
        public int Events;
        public void Dispatch(Engine engine, IReadOnlyList<InputEvent> events) => Events += events.Count;
    }

    /// <summary>
    /// The malformed ids run through the same steps as the good one, so they also show that loading
    /// and hiding such a banner raises no exception.
    /// </summary>
    [Theory]
    [InlineData("sim-unit/banner-top", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    public void Banners_load_after_the_delay_of_real_time_and_only_with_a_well_formed_id(string id, bool loads)
    {
        using var w = World.Create("tunara-standin-tests").Start();
        w.Engine.Ads.LoadDelay = 0.5f;
        // Game time stands still from here on, so the banner can load only if its delay is counted
        // in real time.
        Time.Scale = 0;
        var banner = new BannerView(id, AdBannerSize.SmartBanner, AdPosition.Top);
        int loaded = 0;
        banner.OnAdLoaded += (_, _) => loaded++;
        banner.LoadAd(new AdRequest.Builder().Build());
        // At 1/64 s a frame this is 16 frames, half of the 0.5 s delay; the 32 frames of the next
        // run bring the total to 0.75 s, past it.
        w.Run(0.25f);
        Assert.Equal(0, loaded);
        w.Run(0.5f);
        Assert.Equal(loads ? 1 : 0, loaded);
        Assert.Equal(loads, banner.IsVisible);
        banner.Hide();
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// Reading each property twice must give one object, and that object must also be listed among
    /// the engine's services.
    /// </summary>
    [Fact]
    public void The_stand_ins_are_engine_services_made_once_on_first_use()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        Assert.Same(w.Engine.Ads, w.Engine.Ads);
        Assert.Same(w.Engine.Android, w.Engine.Android);
        Assert.Contains(w.Engine.Ads, w.Engine.Services);
        Assert.Contains(w.Engine.Android, w.Engine.Services);
    }

    [Fact]
    public void An_interstitial_takes_all_input_and_pauses_the_application_until_it_is_closed()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        var dispatcher = new CountingDispatcher();
        w.Engine.InputDispatcher = dispatcher;
        w.Engine.Ads.LoadDelay = 0;
        var pauses = new List<bool>();
        Application.Paused += pauses.Add;
        var ad = new InterstitialAd("sim-unit/interstitial");
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(new AdRequest.Builder().Build());
        // Even with no delay the load completes in a frame, not inside LoadAd, so one step is
        // needed before Show.
        w.Step();
        Assert.True(ad.IsLoaded());
        ad.Show();
        // The pause is raised inside Show itself; no frame has been stepped since.
        Assert.Equal([true], pauses);
        w.Engine.Input.Enqueue(InputEvent.Down(100, 100));
        w.Engine.Input.Enqueue(InputEvent.Up(100, 100));
        w.Step();
        Assert.Equal(0, dispatcher.Events);
        Assert.False(w.Engine.Ads.CloseNow()); // the countdown is still running
        w.Run(w.Engine.Ads.InterstitialSeconds);
        // The button's centre is a fraction of the screen, so it is scaled by width and height to
        // get the pixel position that input events carry.
        var close = AdSimulator.CloseButton.Center * new System.Numerics.Vector2(w.Engine.Screen.Width, w.Engine.Screen.Height);
        // A release alone is enough to press the close button; no matching Down is sent.
        w.Engine.Input.Enqueue(InputEvent.Up(close.X, close.Y));
        w.Step();
        Assert.Equal(1, closed);
        Assert.Equal([true, false], pauses);
        Assert.Null(w.Engine.Ads.Showing);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Two reasons to pause, the ad and the lost focus, overlap in every order. In "focus-lost ad
    /// focus-back ad-closed" the returning focus must leave the game paused, because the ad still
    /// holds it.
    /// </summary>
    [Theory]
    [InlineData("ad focus-lost focus-back ad-closed")]
    [InlineData("focus-lost ad focus-back ad-closed")]
    [InlineData("focus-lost ad ad-closed focus-back")]
    [InlineData("ad focus-lost ad-closed focus-back")]
    public void Each_reason_to_pause_is_let_go_on_its_own_and_the_game_resumes_when_none_is_left(string order)
    {
        using var w = World.Create("tunara-standin-tests").Start();
        w.Engine.Ads.LoadDelay = 0;
        var ad = new InterstitialAd("sim-unit/interstitial");
        ad.LoadAd(new AdRequest.Builder().Build());
        w.Step();
        var pauses = new List<bool>();
        Application.Paused += pauses.Add;
        var steps = order.Split(' ');
        foreach (var step in steps)
        {
            switch (step)
            {
                case "ad":
                    ad.Show();
                    break;
                case "ad-closed":
                    // Ends the countdown at once, so that CloseNow succeeds without stepping
                    // frames.
                    w.Engine.Ads.FinishNow();
                    Assert.True(w.Engine.Ads.CloseNow());
                    break;
                default:
                    w.Engine.RaisePause(step == "focus-lost");
                    break;
            }
            // Steps are compared by their text, which works because no step occurs twice in an
            // order.
            bool last = step == steps[^1];
            Assert.Equal(!last, Application.IsPaused);
        }
        // Only the changes are announced: the second reason to pause raises no second true, and
        // letting go of the first raises no false.
        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void Keys_pressed_under_a_full_screen_ad_never_reach_the_game_and_held_keys_are_let_go()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        w.Engine.Ads.LoadDelay = 0;
        var ad = new InterstitialAd("sim-unit/interstitial");
        ad.LoadAd(new AdRequest.Builder().Build());
        // Left goes down before the ad opens, so its release will arrive while the ad covers the
        // game.
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Left));
        w.Step();
        Assert.True(Input.IsHeld(Key.Left));
        ad.Show();
        var pressed = new List<Key>();
        // The hook looks at the keys during each frame, since a press or release may no longer be
        // visible once the step is over.
        w.Engine.AddService(new FrameHook(() =>
        {
            foreach (var k in new[] { Key.Space, Key.Left })
                if (Input.WasPressed(k) || Input.WasReleased(k))
                    pressed.Add(k);
        }));
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Left));
        w.Engine.Input.Enqueue(InputEvent.Down(10, 10));
        w.Step();
        Assert.Empty(pressed);
        Assert.False(Input.IsHeld(Key.Space));
        // Left must not stay held, although the game was never shown its release.
        Assert.False(Input.IsHeld(Key.Left));
        Assert.False(Input.PointerHeld);
        w.Run(w.Engine.Ads.InterstitialSeconds);
        Assert.True(w.Engine.Ads.CloseNow());
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        w.Step();
        // The list was never emptied, so this covers the ad's whole run too, and it proves that
        // the hook does see keys once the ad is gone.
        Assert.Equal([Key.Space], pressed);
    }

    [Fact]
    public void A_rewarded_video_grants_its_reward_before_it_can_be_closed()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        w.Engine.Ads.LoadDelay = 0;
        var video = RewardBasedVideoAd.Instance;
        var seen = new List<string>();
        video.OnAdRewarded += (_, r) => seen.Add($"reward {r.Amount} {r.Type}");
        video.OnAdClosed += (_, _) => seen.Add("closed");
        video.LoadAd(new AdRequest.Builder().Build(), "sim-unit/rewarded");
        w.Step();
        video.Show();
        w.Engine.Ads.FinishNow();
        Assert.True(w.Engine.Ads.CloseNow());
        // The order of the list is the point: the reward comes first, then the closing.
        Assert.Equal(["reward 1 bonus", "closed"], seen);
        Assert.Same(video, RewardBasedVideoAd.Instance);
    }

    [Theory]
    [InlineData("video", true, ShowResult.Skipped)]
    [InlineData("video", false, ShowResult.Finished)]
    [InlineData("rewardedVideo", false, ShowResult.Finished)]
    public void Placement_videos_report_skipped_or_finished(string placement, bool skip, ShowResult expected)
    {
        using var w = World.Create("tunara-standin-tests").Start();
        w.Engine.Ads.LoadDelay = 0;
        PlacementAdsSdk.Initialize("1234567", testMode: true);
        Assert.False(PlacementAdsSdk.IsReady(placement));
        w.Step();
        Assert.True(PlacementAdsSdk.IsReady(placement));
        ShowResult? result = null;
        PlacementAdsSdk.Show(placement, new ShowOptions { resultCallback = r => result = r });
        Assert.False(PlacementAdsSdk.IsReady(placement));
        // The extra 0.1 s carries the clock past the moment skipping is allowed, whichever way the
        // frame count is rounded.
        w.Run(w.Engine.Ads.SkipAfter + 0.1f);
        if (skip)
            Assert.True(w.Engine.Ads.SkipNow());
        else
        {
            // Only the plain video may be skipped; at the same moment the rewarded one still
            // refuses.
            Assert.Equal(placement == "video", w.Engine.Ads.Showing!.CanSkip);
            w.Run(w.Engine.Ads.VideoSeconds);
            // Passes whether the video waits to be closed or has already ended and reported by
            // itself.
            Assert.True(w.Engine.Ads.CloseNow() || result is not null);
        }
        Assert.Equal(expected, result);
    }
}
