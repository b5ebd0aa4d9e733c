namespace Tunara.Platform;

/// <summary>
/// A banner of the simulated ad-unit network. A loading view becomes visible when it loads unless it was
/// hidden; the player's close raises <see cref="OnAdClosed"/>. An empty or malformed ID never loads.
/// </summary>
public sealed class BannerView
{
    private readonly AdSimulator _ads;
    private bool _hiddenByCaller;

    public BannerView(string adUnitId, AdBannerSize size, AdPosition position)
    {
        _ads = Engine.Current.Ads;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        _ads.AddBanner(this);
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }
    public AdBannerSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Drawn: loaded, shown and not destroyed.</summary>
    public bool IsVisible => IsLoaded && !_hiddenByCaller && !IsDestroyed;

    public void LoadAd(AdRequest request) => _ads.ScheduleLoad(request, AdUnitId, () => IsDestroyed, () =>
    {
        IsLoaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    });

    public void Show() => _hiddenByCaller = false;

    public void Hide() => _hiddenByCaller = true;

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        _ads.RemoveBanner(this);
    }

    internal void UserClose()
    {
        _hiddenByCaller = true;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public override string ToString() => $"BannerView({AdUnitId}, {Size}, {Position})";
}
