namespace Vexa;

/// <summary>The persistent owner of the pools: starts the <see cref="Pool"/> asset and lists the tracked copies in use.</summary>
public class PoolManager : ManagerSingleton<PoolManager>
{
    private List<PoolEvent>? _runningPools;

    /// <summary>The tracked copies that are active now.</summary>
    public List<PoolEvent> runningPools
    {
        get => _runningPools ??= [];
        private set => _runningPools = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Pool.Init();
    }

    /// <summary>Takes back every tracked copy in use: under the manager, then deactivated.</summary>
    public void StopAll()
    {
        for (int i = runningPools.Count - 1; i >= 0; i--)
        {
            if (i >= runningPools.Count)
                continue;
            var running = runningPools[i];
            running.Transform.SetParent(Transform, keepWorld: true);
            // Deactivating drops the entry from the list through its PoolEvent.
            running.Object.SetActive(false);
        }
    }
}
