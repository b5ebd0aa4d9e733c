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
            SceneObject.Destroy(Object);
    }
}
