namespace Tunara.Platform;

/// <summary>Results of a placement network show.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Options of a placement show: the callback that gets its result.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>Where the placement network's banner sits.</summary>
public enum BannerPosition
{
    TOP_LEFT = 0,
    TOP_CENTER = 1,
    TOP_RIGHT = 2,
    BOTTOM_LEFT = 3,
    BOTTOM_CENTER = 4,
    BOTTOM_RIGHT = 5,
    CENTER = 6,
}

/// <summary>The placement banner as the desktop draws it.</summary>
public sealed record PlacementBannerState(string Placement, BannerPosition Position);

/// <summary>State of the simulated placement network: the game ID it was started with and its ready placements.</summary>
public sealed class PlacementNetwork
{
    private readonly HashSet<string> _ready = [];

    public string? GameId { get; internal set; }
    public bool TestMode { get; internal set; }
    public bool IsInitialized { get; internal set; }
    public BannerPosition BannerPosition { get; internal set; }
    public PlacementBannerState? Banner { get; internal set; }

    /// <summary>The placements that become ready after initialisation.</summary>
    public static readonly string[] Placements = ["video", "rewardedVideo", "banner"];

    internal bool IsReady(string placement) => _ready.Contains(placement);
    internal void MarkReady(string placement) => _ready.Add(placement);
    internal void Consume(string placement) => _ready.Remove(placement);
}

/// <summary>
/// The simulated placement network: initialise with a game ID, ask whether a placement is ready, show it
/// (with a result), put up its banner. A shown video is ready again after the load delay.
/// </summary>
public static class PlacementAdsSdk
{
    private static AdSimulator Ads => Engine.Current.Ads;

    public static bool isInitialized => Ads.Placement.IsInitialized;

    public static void Initialize(string gameId, bool testMode)
    {
        var ads = Ads;
        var net = ads.Placement;
        net.GameId = gameId;
        net.TestMode = testMode;
        if (!AdSimulator.IsWellFormedId(gameId))
            return;
        net.IsInitialized = true;
        foreach (var p in PlacementNetwork.Placements)
        {
            var placement = p;
            ads.Schedule(() => net.MarkReady(placement));
        }
    }

    public static bool IsReady(string placementId) => Ads.Placement.IsReady(placementId);

    public static void Show(string placementId) => Show(placementId, null);

    public static void Show(string placementId, ShowOptions? options)
    {
        var ads = Ads;
        var net = ads.Placement;
        if (!net.IsReady(placementId) || ads.Showing is not null || placementId == "banner")
        {
            options?.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        net.Consume(placementId);
        bool skippable = placementId != "rewardedVideo";
        ads.Open(new FullScreenAd(FullScreenKind.PlacementVideo, placementId, ads.VideoSeconds, skippable, ads.SkipAfter, static () => { },
            result =>
            {
                ads.Schedule(() => net.MarkReady(placementId));
                options?.resultCallback?.Invoke(result);
            }));
    }

    /// <summary>The placement network's banner.</summary>
    public static class Banner
    {
        public static void SetPosition(BannerPosition position) => Ads.Placement.BannerPosition = position;

        public static void Show(string placementId)
        {
            var net = Ads.Placement;
            if (net.IsReady(placementId))
                net.Banner = new PlacementBannerState(placementId, net.BannerPosition);
        }

        public static void Hide() => Ads.Placement.Banner = null;
    }
}
