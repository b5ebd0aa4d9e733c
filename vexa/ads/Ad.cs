namespace Vexa;

/// <summary>An ad network that can be started; kept for networks added later.</summary>
public interface Ad
{
    /// <summary>Starts the network.</summary>
    void Init();
}
