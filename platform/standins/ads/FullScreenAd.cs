namespace Tunara.Platform;

/// <summary>Kinds of full-screen simulated ads.</summary>
public enum FullScreenKind
{
    Interstitial,
    Rewarded,
    PlacementVideo,
}

/// <summary>A full-screen simulated ad on screen: what it is, how far it ran, what the player may do.</summary>
public sealed class FullScreenAd
{
    private readonly float _skipAfter;

    internal FullScreenAd(FullScreenKind kind, string label, float duration, bool skippable, float skipAfter, Action onReward, Action<ShowResult> onClosed)
    {
        _skipAfter = skipAfter;
        Kind = kind;
        Label = label;
        Duration = duration;
        Skippable = skippable;
        OnReward = onReward;
        OnClosed = onClosed;
    }

    public FullScreenKind Kind { get; }

    /// <summary>The ad unit ID or placement it came from.</summary>
    public string Label { get; }

    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public bool Skippable { get; }

    /// <summary>Seconds left of the countdown.</summary>
    public float Remaining => Math.Max(0, Duration - Elapsed);

    public bool CanClose { get; internal set; }
    public bool CanSkip => Skippable && !Completed && Elapsed >= _skipAfter;
    internal bool Completed { get; set; }
    internal Action OnReward { get; }
    internal Action<ShowResult> OnClosed { get; }
}
