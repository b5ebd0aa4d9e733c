namespace Vexa;

/// <summary>
/// The library's single entry point for ads: routes each request along an ordered list of networks to
/// the first one that serves it.
/// </summary>
public sealed class Monetization : ScriptableSingleton<Monetization>
{
    /// <summary>The networks an ad can be routed to.</summary>
    public enum AdNetwork
    {
        Placement = 0,
        Unit = 1,
    }

    /// <summary>Writes the facade's and the ad-unit adapter's diagnostic lines.</summary>
    public bool showVexaLog;

    /// <summary>Kept with the asset; nothing reads it.</summary>
    public bool showDummyClient;

    /// <summary>Order in which banners, videos and interstitials are tried.</summary>
    public List<AdNetwork> networks = [AdNetwork.Placement, AdNetwork.Unit];

    /// <summary>Order in which rewarded videos are tried.</summary>
    public List<AdNetwork> rewardedNetWorks = [AdNetwork.Placement, AdNetwork.Unit];

    internal static INetworkAdapter placementAdapter = PlacementNetworkAdapter.Shared;
    internal static INetworkAdapter unitAdapter = UnitNetworkAdapter.Shared;

    static Monetization() => StaticSlots.Register(() =>
    {
        placementAdapter = PlacementNetworkAdapter.Shared;
        unitAdapter = UnitNetworkAdapter.Shared;
    });

    /// <summary>True when the asset is there and asks for diagnostic lines.</summary>
    internal static bool logging => instance is { showVexaLog: true };

    /// <summary>Whether some network of <see cref="networks"/> has a video or interstitial ready.</summary>
    public static bool isInterstitialAvaiable =>
        Route(a => a.networks, static (n, a) => a.IsInterstitialReady) is not null;

    /// <summary>Whether some network of <see cref="rewardedNetWorks"/> has a rewarded video ready.</summary>
    public static bool isRewardVideoAvaiable =>
        Route(a => a.rewardedNetWorks, static (n, a) => a.IsRewardVideoReady) is not null;

    /// <summary>Shows <paramref name="types"/> on the first network that shows anything of them.</summary>
    public static bool Show(params AdType[] types)
    {
        var winner = Route(a => a.networks, (n, a) => n == AdNetwork.Placement
            ? System.Array.IndexOf(types, AdType.INTERSTITIAL) >= 0 && a.ShowVideo()
            : a.Show(types));
        return Report(winner, "Call [Show(params AdType[] types)] successful with network: ",
            "No network match with result: Show(params AdType[] types)");
    }

    /// <summary>Hides <paramref name="types"/> on the first network that hides anything of them.</summary>
    public static void Hide(params AdType[] types)
    {
        var winner = Route(a => a.networks, (n, a) => n != AdNetwork.Placement && a.Hide(types));
        Report(winner, "Call [Hide(params AdType[] types)] successful with network: ",
            "No network match with result: [Hide(params AdType[] types)]");
    }

    /// <summary>Shows a full-screen video or interstitial on the first network that has one.</summary>
    public static bool ShowVideo()
    {
        var winner = Route(a => a.networks, static (n, a) => a.ShowVideo());
        return Report(winner, "Call [ShowVideo()] successful with network: ", "No network match with result: [ShowVideo()]");
    }

    /// <summary>Shows a rewarded video on the first network of <see cref="rewardedNetWorks"/> that has one.</summary>
    public static bool ShowRewardVideo(Action onCompleted, Action onSkipped, Action onCancelled)
    {
        var winner = Route(a => a.rewardedNetWorks, (n, a) => a.ShowRewardVideo(onCompleted, onSkipped, onCancelled));
        return Report(winner, "Call [ShowRewardVideo()] successful with network: ",
            "No network match with result: [ShowRewardVideo()]");
    }

    /// <summary>Only the base set-up: the adapters start through their own initiators.</summary>
    public override void OnInitialized() => base.OnInitialized();

    // The list is read from the asset at every step, so an entry added or removed by a network's answer
    // counts at once; an entry listed twice is asked twice.
    private static AdNetwork? Route(Func<Monetization, List<AdNetwork>> list, Func<AdNetwork, INetworkAdapter, bool> ask)
    {
        for (int i = 0; i < list(instance!).Count; i++)
        {
            var network = list(instance!)[i];
            var adapter = network switch
            {
                AdNetwork.Placement => placementAdapter,
                AdNetwork.Unit => unitAdapter,
                _ => null,
            };
            if (adapter is not null && ask(network, adapter))
                return network;
        }
        return null;
    }

    private static bool Report(AdNetwork? winner, string matched, string unmatched)
    {
        if (logging)
            Log.Info(winner is { } n ? matched + n : unmatched);
        return winner is not null;
    }
}
