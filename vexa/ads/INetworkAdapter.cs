namespace Vexa;

/// <summary>What the facade asks of one network; tests put fakes in its place.</summary>
internal interface INetworkAdapter
{
    bool IsInterstitialReady { get; }
    bool IsRewardVideoReady { get; }
    bool Show(AdType[] types);
    bool Hide(AdType[] types);
    bool ShowVideo();
    bool ShowRewardVideo(Action onCompleted, Action onSkipped, Action onCancelled);
}
