using System.Globalization;

namespace Vexa;

/// <summary>
/// Adapter of the ad-unit network: creates and loads the top and bottom banners, an interstitial and the
/// rewarded video at start-up, shows and hides them, re-creates what the player closes and freezes game
/// time between a reward and the close of its video.
/// </summary>
public sealed class UnitAds : ScriptableSingleton<UnitAds>
{
    /// <summary>Characters in an ad unit ID of this network.</summary>
    public const int adUnitIdLength = 38;

    /// <summary>Size of the top banner.</summary>
    public AdSize bannerTopSize = AdSize.SMART_BANNER;

    /// <summary>Size of the bottom banner.</summary>
    public AdSize bannerBottomSize = AdSize.SMART_BANNER;

    /// <summary>Size of the middle banner.</summary>
    public AdSize bannerMidSize = AdSize.SMART_BANNER;

    public string bannerTopAndroid = "";
    public string bannerMiddleAndroid = "";
    public string bannerBottomAndroid = "";
    public string interstitialAndroid = "";
    public string rewardVideoAndroid = "";
    public string bannerTopIOS = "";
    public string bannerMiddleIOS = "";
    public string bannerBottomIOS = "";
    public string interstitialIOS = "";
    public string rewardVideoIOS = "";

    /// <summary>Leave the top banner visible when it finishes loading.</summary>
    public bool showBannerTopOnLoaded;

    /// <summary>Leave the bottom banner visible when it finishes loading.</summary>
    public bool showBannerBottomOnLoaded;

    /// <summary>Show the next interstitial as soon as it loads; cleared after one such show.</summary>
    public bool showInstertitialOnLoaded;

    /// <summary>Completion callback of the current rewarded show.</summary>
    public static Action? OnVideoRewarded;

    /// <summary>Skipped callback handed to the current rewarded show.</summary>
    public static Action? OnVideoSkipped;

    /// <summary>Cancelled callback handed to the current rewarded show.</summary>
    public static Action? OnVideoCancelled;

    /// <summary>The top banner, or null.</summary>
    public static BannerView? bannerTopAd;

    /// <summary>The bottom banner, or null.</summary>
    public static BannerView? bannerBottomAd;

    /// <summary>The middle banner, or null; only <see cref="RequestBanners"/> makes it.</summary>
    public static BannerView? bannerMiddle;

    /// <summary>The current interstitial, or null.</summary>
    public static InterstitialAd? interstitialAd;

    /// <summary>The network's shared rewarded video once taken, or null.</summary>
    public static RewardBasedVideoAd? rewardVideoAds;

    static UnitAds() => StaticSlots.Register(() =>
    {
        OnVideoRewarded = OnVideoSkipped = OnVideoCancelled = null;
        bannerTopAd = bannerBottomAd = bannerMiddle = null;
        interstitialAd = null;
        rewardVideoAds = null;
    });

    // The desktop build takes the Android ad units: the stand-in networks answer them and the shipped
    // asset carries them. The iOS fields stay for an iOS build.
    private static bool isAndroid => true;

    /// <summary>Ad unit of the top banner on this platform.</summary>
    public string bannerTop => isAndroid ? bannerTopAndroid : bannerTopIOS;

    /// <summary>Ad unit of the middle banner on this platform.</summary>
    public string bannerCenter => isAndroid ? bannerMiddleAndroid : bannerMiddleIOS;

    /// <summary>Ad unit of the bottom banner on this platform.</summary>
    public string bannerBottom => isAndroid ? bannerBottomAndroid : bannerBottomIOS;

    /// <summary>Ad unit of the interstitial on this platform.</summary>
    public string interstitial => isAndroid ? interstitialAndroid : interstitialIOS;

    /// <summary>Ad unit of the rewarded video on this platform.</summary>
    public string rewardVideo => isAndroid ? rewardVideoAndroid : rewardVideoIOS;

    /// <summary>An interstitial is held and the network reports it loaded.</summary>
    public static bool isInterstitialLoaded => interstitialAd is not null && interstitialAd.IsLoaded();

    /// <summary>The rewarded video is held and the network reports it loaded.</summary>
    public static bool isRewardVideoLoaded => rewardVideoAds is not null && rewardVideoAds.IsLoaded();

    private static UnitAds asset => instance!;

    /// <summary>The base set-up, then the start of every ad.</summary>
    public override void OnInitialized()
    {
        base.OnInitialized();
        OnAdInitialize();
    }

    /// <summary>Creates and loads the middle banner.</summary>
    public static void RequestBanners() => CreateBanner(ref bannerMiddle, asset.bannerCenter, AdPosition.Center, asset.bannerMidSize);

    /// <summary>Shows the listed ads: every loaded interstitial, and the first banner when nothing was shown before it.</summary>
    public static bool Show(params AdType[] types)
    {
        bool shown = false;
        foreach (var type in types)
        {
            switch (type)
            {
                case AdType.INTERSTITIAL:
                    if (isInterstitialLoaded)
                    {
                        shown = true;
                        interstitialAd!.Show();
                        Write(String.color("SHOW INTERSTITIAL", "FF0000"));
                    }
                    else
                        Write("INTERSTITIAL wasn't loaded." + interstitialAd);
                    break;
                case AdType.BANNER_BOTTOM:
                    if (!shown)
                        shown = ShowBanner(ref bannerBottomAd);
                    break;
                case AdType.BANNER_TOP:
                    if (!shown)
                        shown = ShowBanner(ref bannerTopAd);
                    break;
            }
        }
        return shown;
    }

    /// <summary>Hides the first listed banner that is held; an interstitial cannot be hidden.</summary>
    public static bool Hide(params AdType[] types)
    {
        bool hidden = false;
        foreach (var type in types)
        {
            switch (type)
            {
                case AdType.INTERSTITIAL:
                    Warn("Can't hide INTERSTITIAL");
                    break;
                case AdType.BANNER_BOTTOM:
                    if (!hidden)
                        hidden = HideBanner(ref bannerBottomAd);
                    break;
                case AdType.BANNER_TOP:
                    if (!hidden)
                        hidden = HideBanner(ref bannerTopAd);
                    break;
            }
        }
        return hidden;
    }

    /// <summary>Shows the rewarded video if loaded; <paramref name="onComplete"/> runs at the reward.</summary>
    public static bool ShowRewardVideo(Action? onComplete)
    {
        if (!isRewardVideoLoaded)
            return false;
        OnVideoRewarded = onComplete;
        rewardVideoAds!.Show();
        return true;
    }

    /// <summary>As <see cref="ShowRewardVideo(Action?)"/>, keeping the skipped and cancelled callbacks too.</summary>
    public static bool ShowRewardVideo(Action? onComplete, Action? onSkipped, Action? onCancelled)
    {
        if (!isRewardVideoLoaded)
            return false;
        OnVideoRewarded = onComplete;
        OnVideoSkipped = onSkipped;
        OnVideoCancelled = onCancelled;
        rewardVideoAds!.Show();
        return true;
    }

    /// <summary>An ad unit ID is acceptable when empty or free of spaces.</summary>
    internal static bool Validate(string adUnitId) => adUnitId.Length == 0 || !adUnitId.Contains(' ');

    private static void OnAdInitialize()
    {
        Log.Info("Init unitads");
        try
        {
            CreateBanner(ref bannerTopAd, asset.bannerTop, AdPosition.Top, asset.bannerTopSize);
            CreateBanner(ref bannerBottomAd, asset.bannerBottom, AdPosition.Bottom, asset.bannerBottomSize);
            CreateInterstitial();
            CreateVideoReward();
        }
        catch (Exception e)
        {
            Log.Error("[UnitAds] Some error occured: " + e.Message);
        }
    }

    /// <summary>Destroys and re-creates each listed ad, as the player's close does.</summary>
    internal static void Create(params AdType[] types)
    {
        foreach (var type in types)
        {
            switch (type)
            {
                case AdType.BANNER_TOP: BANNER_TOP_OnAdClosed(null, EventArgs.Empty); break;
                case AdType.BANNER_BOTTOM: BANNER_BOTTOM_OnAdClosed(null, EventArgs.Empty); break;
                case AdType.INTERSTITIAL: INTERSTITIAL_OnAdClosed(null, EventArgs.Empty); break;
            }
        }
    }

    private static bool ShowBanner(ref BannerView? slot)
    {
        if (slot is null)
        {
            Warn("BANNER wasn't loaded!\n Show failed.");
            return false;
        }
        slot.Show();
        Write(String.color(String.format("SHOW BANNER_{0}", SlotName(slot)), "FF0000"));
        return true;
    }

    private static bool HideBanner(ref BannerView? slot)
    {
        if (slot is null)
        {
            Warn("BANNER wasn't loaded!\n Hide failed.");
            return false;
        }
        slot.Hide();
        Write(String.color(String.format("HIDE BANNER_{0}", SlotName(slot)), "FF0000"));
        return true;
    }

    private static string SlotName(BannerView view) => ReferenceEquals(view, bannerTopAd) ? "TOP" : "BOTTOM";

    private static void CreateInterstitial()
    {
        if (interstitialAd is { IsDestroyed: false })
            interstitialAd.Destroy();
        var request = new AdRequest.Builder().Build();
        interstitialAd = new InterstitialAd(asset.interstitial);
        interstitialAd.OnAdClosed += INTERSTITIAL_OnAdClosed;
        interstitialAd.OnAdLoaded += INTERSTITIAL_OnAdLoaded;
        interstitialAd.LoadAd(request);
        Write(String.color("Request INTERSTITIAL!", Color.Red));
    }

    private static void CreateVideoReward()
    {
        bool held = rewardVideoAds is not null;
        var request = new AdRequest.Builder().Build();
        rewardVideoAds = RewardBasedVideoAd.Instance;
        if (held)
            Write("No need subscribe new event for Reward Video Ads");
        else
        {
            rewardVideoAds.OnAdClosed += REWARD_VIDEO_OnAdClosed;
            rewardVideoAds.OnAdRewarded += RewardVideoAds_OnAdRewarded;
            rewardVideoAds.OnAdLoaded += RewardVideoAds_OnAdLoaded;
        }
        rewardVideoAds.LoadAd(request, asset.rewardVideo);
        Write(String.color("Request VIDEO REWARD!", Color.Red));
    }

    private static void CreateBanner(ref BannerView? slot, string uid, AdPosition position, AdSize size)
    {
        var request = new AdRequest.Builder().Build();
        slot = new BannerView(uid, GetAdSize(size), position);
        // Top gets the top reactions; every other position, the middle one too, gets the bottom's.
        if (position == AdPosition.Top)
        {
            slot.OnAdClosed += BANNER_TOP_OnAdClosed;
            slot.OnAdLoaded += BANNER_TOP_OnAdLoaded;
        }
        else
        {
            slot.OnAdClosed += BANNER_BOTTOM_OnAdClosed;
            slot.OnAdLoaded += BANNER_BOTTOM_OnAdLoaded;
        }
        slot.LoadAd(request);
        Write(String.color("Request BANNER", Color.Red));
    }

    internal static AdBannerSize GetAdSize(AdSize size) => size switch
    {
        AdSize.BANNER => AdBannerSize.Banner,
        AdSize.SMART_BANNER => AdBannerSize.SmartBanner,
        AdSize.IAB_BANNER => AdBannerSize.IABBanner,
        AdSize.LEADERBOARD => AdBannerSize.Leaderboard,
        AdSize.MEDIUM_RECTANGLE => AdBannerSize.MediumRectangle,
        _ => AdBannerSize.SmartBanner,
    };

    private static string GetBanner(AdPosition position) => position == AdPosition.Top ? asset.bannerTop : asset.bannerBottom;

    private static void BANNER_TOP_OnAdLoaded(object? sender, EventArgs e)
    {
        if (bannerTopAd is null)
            return;
        Write("BANNER_TOP was loaded");
        if (!asset.showBannerTopOnLoaded)
            bannerTopAd.Hide();
    }

    private static void BANNER_BOTTOM_OnAdLoaded(object? sender, EventArgs e)
    {
        if (bannerBottomAd is null)
            return;
        Write("BANNER_BOTTOM was loaded");
        if (!asset.showBannerBottomOnLoaded)
            bannerBottomAd.Hide();
    }

    private static void BANNER_TOP_OnAdClosed(object? sender, EventArgs e)
    {
        if (bannerTopAd is not null)
        {
            bannerTopAd.OnAdClosed -= BANNER_TOP_OnAdClosed;
            bannerTopAd.OnAdLoaded -= BANNER_TOP_OnAdLoaded;
            bannerTopAd.Destroy();
        }
        CreateBanner(ref bannerTopAd, GetBanner(AdPosition.Top), AdPosition.Top, asset.bannerTopSize);
    }

    private static void BANNER_BOTTOM_OnAdClosed(object? sender, EventArgs e)
    {
        if (bannerBottomAd is not null)
        {
            bannerBottomAd.OnAdClosed -= BANNER_BOTTOM_OnAdClosed;
            bannerBottomAd.OnAdLoaded -= BANNER_BOTTOM_OnAdLoaded;
            bannerBottomAd.Destroy();
        }
        CreateBanner(ref bannerBottomAd, GetBanner(AdPosition.Bottom), AdPosition.Bottom, asset.bannerBottomSize);
    }

    private static void INTERSTITIAL_OnAdLoaded(object? sender, EventArgs e)
    {
        if (!isInterstitialLoaded)
            return;
        if (asset.showInstertitialOnLoaded)
        {
            interstitialAd!.Show();
            asset.showInstertitialOnLoaded = false;
        }
        Write("INTERTSTITIAL was loaded");
    }

    private static void INTERSTITIAL_OnAdClosed(object? sender, EventArgs e)
    {
        if (interstitialAd is not null)
        {
            interstitialAd.OnAdClosed -= INTERSTITIAL_OnAdClosed;
            interstitialAd.OnAdLoaded -= INTERSTITIAL_OnAdLoaded;
            interstitialAd.Destroy();
        }
        CreateInterstitial();
    }

    private static void RewardVideoAds_OnAdLoaded(object? sender, EventArgs e) => Write("Reward video ads LOADED!");

    private static void RewardVideoAds_OnAdRewarded(object? sender, AdReward reward)
    {
        Write("Reward user: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        OnVideoRewarded?.Invoke();
        Time.Scale = 0;
    }

    private static void REWARD_VIDEO_OnAdClosed(object? sender, EventArgs e)
    {
        Time.Scale = 1;
        CreateVideoReward();
    }

    private static void Write(string line)
    {
        if (Monetization.logging)
            Log.Info(line);
    }

    private static void Warn(string line)
    {
        if (Monetization.logging)
            Log.Warning(line);
    }
}
