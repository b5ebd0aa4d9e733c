using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// The simulated ad networks of one engine. Loads complete after <see cref="LoadDelay"/> seconds of real
/// time; every reaction is raised on the main thread inside the frame loop. A full-screen ad takes all
/// input while it is up and pauses the application (pause notification true on open, false on close).
/// The desktop draws <see cref="Banners"/>, <see cref="PlacementBanner"/> and <see cref="Showing"/>;
/// tests drive the same paths through <see cref="CompleteLoadsNow"/>, <see cref="CloseNow"/>,
/// <see cref="SkipNow"/> and <see cref="FinishNow"/>.
/// </summary>
public sealed class AdSimulator : IEngineService
{
    private readonly Engine _engine;
    private readonly List<(double At, Action Complete)> _pending = [];
    private readonly List<BannerView> _banners = [];
    private RewardBasedVideoAd? _rewarded;

    internal AdSimulator(Engine engine) => _engine = engine;

    /// <summary>The reason to pause that a full-screen ad holds while it is up.</summary>
    public const string PauseReason = "full-screen ad";

    /// <summary>Seconds of real time a load takes; 0 completes loads at the next frame.</summary>
    public float LoadDelay { get; set; } = 1.2f;

    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public float InterstitialSeconds { get; set; } = 4f;

    /// <summary>Seconds a rewarded ad runs before it grants the reward and offers close.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds a placement video runs; it may be skipped after <see cref="SkipAfter"/>.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public float SkipAfter { get; set; } = 2f;

    /// <summary>The reward a rewarded ad grants.</summary>
    public AdReward Reward { get; set; } = new(1, "bonus");

    /// <summary>Live banner views of the ad-unit network, in creation order.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; private set; }

    public bool CapturesInput => Showing is not null;

    /// <summary>The placement network's state: initialised game ID and the banner it shows.</summary>
    public PlacementNetwork Placement { get; } = new();

    /// <summary>The placement network's banner as drawn, or null when none is up.</summary>
    public PlacementBannerState? PlacementBanner => Placement.Banner;

    internal RewardBasedVideoAd RewardedVideo => _rewarded ??= new RewardBasedVideoAd(this);

    /// <summary>Whether an ad unit ID or game ID can load: not empty, no white space or control characters.</summary>
    public static bool IsWellFormedId(string? id) =>
        !string.IsNullOrEmpty(id) && id.All(c => c > ' ' && c < 127);

    internal void Schedule(Action complete) => _pending.Add((_engine.Clock.RealTime + LoadDelay, complete));

    /// <summary>The load of one ad: refused for a destroyed ad or a malformed ID, dropped if the ad is destroyed meanwhile.</summary>
    internal void ScheduleLoad(AdRequest request, string id, Func<bool> destroyed, Action loaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed() || !IsWellFormedId(id))
            return;
        Schedule(() =>
        {
            if (!destroyed())
                loaded();
        });
    }

    internal void AddBanner(BannerView b) => _banners.Add(b);
    internal void RemoveBanner(BannerView b) => _banners.Remove(b);

    /// <summary>Completes every pending load now (tests).</summary>
    public void CompleteLoadsNow()
    {
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (_, complete) in due)
            Run(complete);
    }

    public void Tick()
    {
        if (_pending.Count > 0)
        {
            var now = _engine.Clock.RealTime;
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].At <= now + 1e-6)
                {
                    var complete = _pending[i].Complete;
                    _pending.RemoveAt(i);
                    i--;
                    Run(complete);
                }
            }
        }
        if (Showing is { } ad)
        {
            ad.Elapsed += _engine.Clock.UnscaledDelta;
            if (ad.Elapsed >= ad.Duration)
                Reach(ad);
        }
    }

    internal void Open(FullScreenAd ad)
    {
        if (Showing is not null)
            return;
        Showing = ad;
        _engine.SetPaused(PauseReason, true);
    }

    private void Reach(FullScreenAd ad)
    {
        if (ad.Completed)
            return;
        ad.Completed = true;
        ad.CanClose = true;
        if (ad.Kind == FullScreenKind.Rewarded)
            Run(ad.OnReward);
        if (ad.Kind == FullScreenKind.PlacementVideo)
            End(ad, ShowResult.Finished);
    }

    /// <summary>Closes the full-screen ad as its close button would, once it may be closed.</summary>
    public bool CloseNow()
    {
        if (Showing is not { } ad || !ad.CanClose)
            return false;
        End(ad, ShowResult.Finished);
        return true;
    }

    /// <summary>Skips a placement video once skipping is offered.</summary>
    public bool SkipNow()
    {
        if (Showing is not { Kind: FullScreenKind.PlacementVideo } ad || !ad.CanSkip)
            return false;
        End(ad, ShowResult.Skipped);
        return true;
    }

    /// <summary>Runs the full-screen ad to its end at once: grants a reward, finishes a video, enables close.</summary>
    public void FinishNow()
    {
        if (Showing is { } ad)
        {
            ad.Elapsed = ad.Duration;
            Reach(ad);
        }
    }

    private void End(FullScreenAd ad, ShowResult result)
    {
        if (!ReferenceEquals(Showing, ad))
            return;
        Showing = null;
        _engine.SetPaused(PauseReason, false);
        Run(() => ad.OnClosed(result));
    }

    /// <summary>Close and skip buttons, as fractions of the window (x, y from the top-left, width, height).</summary>
    public static readonly RectF CloseButton = new(0.80f, 0.04f, 0.16f, 0.07f);

    public static readonly RectF SkipButton = new(0.62f, 0.86f, 0.32f, 0.08f);

    /// <summary>A banner's close mark, as a fraction of the banner's own rectangle.</summary>
    public const float BannerCloseFraction = 0.12f;

    public void Dispatch(IReadOnlyList<InputEvent> events)
    {
        var screen = new Vector2(_engine.Screen.Width, _engine.Screen.Height);
        foreach (var e in events)
        {
            if (Showing is null)
                return;
            if (e.Pressed != InputBinding.None && _engine.Input.Actions.IsBound(InputActions.Back, e.Pressed))
            {
                if (!CloseNow())
                    SkipNow();
            }
            else if (e.Kind == InputKind.PointerUp)
            {
                var p = e.Position / screen;
                if (CloseButton.Contains(p))
                    CloseNow();
                else if (SkipButton.Contains(p))
                    SkipNow();
            }
        }
    }

    /// <summary>A click on a banner's close mark closes that banner (its closed reaction runs).</summary>
    public bool TryCloseBannerAt(Vector2 screenPoint, Func<BannerView, RectF> rectOf)
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            var b = _banners[i];
            if (!b.IsVisible)
                continue;
            var r = rectOf(b);
            var mark = new RectF(r.XMax - r.Height, r.y, r.Height, r.Height);
            if (mark.Contains(screenPoint))
            {
                b.UserClose();
                return true;
            }
        }
        return false;
    }

    private static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
