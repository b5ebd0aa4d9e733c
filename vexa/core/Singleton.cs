namespace Vexa;

/// <summary>A scene behaviour with one shared instance: the one created last wins.</summary>
public abstract class Singleton<T> : Behaviour where T : Component
{
    /// <summary>The last <typeparamref name="T"/> created; it counts as absent once destroyed.</summary>
    public static T? instance;

    static Singleton() => StaticSlots.Register(() => instance = null);

    /// <summary>Registers the first <typeparamref name="T"/> of this object, whatever was registered before.</summary>
    protected override void OnCreated() => instance = Object.GetComponent<T>();
}
