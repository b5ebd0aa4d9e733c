/*
 * Carries the rewarded video from load through reward to close. LoadAd queues a simulator load
 * that sets the loaded flag; Show spends the flag and opens a FullScreenAd. The simulator runs the
 * reward callback when the countdown ends and allows closing only from then on, so OnAdRewarded
 * comes before OnAdClosed.
 */
namespace Tunara.Platform;

/// <summary>
/// The simulated ad-unit network's single shared rewarded video: counts down, grants its reward, then
/// offers close.
/// </summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdSimulator _ads;
    private bool _loaded;
    private string _adUnitId = "";

    internal RewardBasedVideoAd(AdSimulator ads) => _ads = ads;

    /// <summary>The shared object of the current engine's network.</summary>
    public static RewardBasedVideoAd Instance => Engine.Current.Ads.RewardedVideo;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        _adUnitId = adUnitId;
        if (!AdSimulator.IsWellFormedId(adUnitId))
            return;
        _ads.Schedule(() =>
        {
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || _ads.Showing is not null)
            return;
        _loaded = false;
        // Read once here, so changing the simulator's Reward while the ad runs does not alter what
        // this showing grants.
        var reward = _ads.Reward;
        _ads.Open(new FullScreenAd(FullScreenKind.Rewarded, _adUnitId, _ads.RewardedSeconds, false, 0,
            () => OnAdRewarded?.Invoke(this, reward),
            _ => OnAdClosed?.Invoke(this, EventArgs.Empty)));
    }
}
