using Vexa;

/// <summary>A persistent start-up behaviour that starts one ad network when its scene first runs.</summary>
public abstract class AdsInitiator<T> : ManagerSingleton<T> where T : Component
{
    /// <summary>Registers the one persistent instance; a later copy removes itself.</summary>
    protected override void OnCreated() => base.OnCreated();

    protected override void OnStarted() => Init();

    /// <summary>Starts the network this initiator stands for.</summary>
    public abstract void Init();
}
