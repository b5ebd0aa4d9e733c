using Vexa;

/// <summary>
/// Keeps <see cref="PoolManager.runningPools"/> current for a pooled copy made at start-up, and moves
/// the copy back under the manager once it is deactivated.
/// </summary>
public class PoolEvent : Behaviour
{
    protected override void OnEnabled() => PoolManager.instance!.runningPools.Add(this);

    protected override void OnDisabled()
    {
        var manager = PoolManager.instance;
        if (manager is null || !manager.Alive || !manager.Object.ActiveInHierarchy || !manager.runningPools.Remove(this))
            return;
        // Never during the deactivation itself: the object may be in the middle of its parent's change.
        Vexa.Delegate.Schedule(manager, 0f, () =>
        {
            if (this.IsAlive())
                Transform.SetParent(manager.Transform, keepWorld: false);
        });
    }
}
