namespace Vexa;

/// <summary>
/// A persistent scene behaviour with one shared instance: the first created wins and survives scene
/// loads; every later copy destroys its whole scene object.
/// </summary>
public abstract class ManagerSingleton<T> : Behaviour where T : Component
{
    /// <summary>The first <typeparamref name="T"/> created; it counts as absent once destroyed.</summary>
    public static T? instance;

    static ManagerSingleton() => StaticSlots.Register(() => instance = null);

    /// <summary>
    /// Registers this object's <typeparamref name="T"/> or removes the duplicate. A subclass's own set-up
    /// after the base call runs in a duplicate too, so it must be harmless when repeated.
    /// </summary>
    protected override void OnCreated()
    {
        if (!instance.IsAlive())
        {
            instance = Object.GetComponent<T>();
            SceneObject.MarkPersistent(Object);
        }
        else
        {
            WarnOfCollateral();
            SceneObject.Destroy(Object);
        }
    }

    // A duplicate takes its whole object with it, so whatever else the scene author put there (another
    // manager that may be the first of its kind, a scene behaviour) is lost without a trace but this line.
    private void WarnOfCollateral()
    {
        var lost = new List<string>();
        foreach (var behaviour in Object.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (!ReferenceEquals(behaviour, this))
                lost.Add(behaviour.Object == Object ? behaviour.GetType().Name : behaviour.Object.Name + "/" + behaviour.GetType().Name);
        }
        if (lost.Count > 0)
            Log.Warning($"A second {typeof(T).Name} destroys its scene object '{Object.Name}', and with it {string.Join(", ", lost)}; give the manager an object of its own.");
    }
}
