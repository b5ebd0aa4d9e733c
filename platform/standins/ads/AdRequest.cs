namespace Tunara.Platform;

/// <summary>A request for one ad, made by a fresh <see cref="Builder"/>; the simulated network takes no options.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    /// <summary>Builds requests; every load takes a new one.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
