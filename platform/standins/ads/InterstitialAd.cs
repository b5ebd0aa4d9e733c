/*
 * Carries one interstitial from load to close. LoadAd queues a load with the simulator, which sets
 * the loaded flag when it completes; Show spends that flag and opens a FullScreenAd whose close
 * callback raises OnAdClosed.
 */
namespace Tunara.Platform;

/// <summary>A full-screen card of the simulated ad-unit network: counts down, then offers close.</summary>
public sealed class InterstitialAd
{
    private readonly AdSimulator _ads;
    private bool _loaded;

    public InterstitialAd(string adUnitId)
    {
        _ads = Engine.Current.Ads;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request) => _ads.ScheduleLoad(request, AdUnitId, () => IsDestroyed, () =>
    {
        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    });

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void Show()
    {
        // While another ad is up the loaded flag is left set, so this one can still be shown
        // later.
        if (!IsLoaded() || _ads.Showing is not null)
            return;
        // One completed load is good for one show.
        _loaded = false;
        _ads.Open(new FullScreenAd(FullScreenKind.Interstitial, AdUnitId, _ads.InterstitialSeconds, false, 0, static () => { },
            _ => OnAdClosed?.Invoke(this, EventArgs.Empty)));
    }

    public void Destroy() => IsDestroyed = true;

    public override string ToString() => $"InterstitialAd({AdUnitId})";
}
