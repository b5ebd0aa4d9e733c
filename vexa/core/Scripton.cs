namespace Vexa;

/// <summary>
/// A persistent scene behaviour that creates its own object on first access, named
/// <see cref="pattern"/> + type name + <see cref="pattern"/>. Copies placed by hand are never registered.
/// </summary>
public abstract class Scripton<T> : Behaviour where T : Scripton<T>, new()
{
    /// <summary>The decoration around the created object's name.</summary>
    public const string pattern = "----------";

    /// <summary>The created instance; set only by <see cref="instance"/>.</summary>
    public static T? _instance;

    static Scripton() => StaticSlots.Register(() => _instance = null);

    /// <summary>The shared instance, created (again, if it was destroyed) on access.</summary>
    public static T instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var obj = new SceneObject(pattern + TypeNames.Plain(typeof(T)) + pattern);
                _instance = obj.AddComponent<T>();
                SceneObject.MarkPersistent(obj);
            }
            return _instance!;
        }
    }

    /// <summary>Creates the instance if it is absent and logs it; otherwise does nothing.</summary>
    public static void Init()
    {
        if (_instance.IsAlive())
            return;
        Log.Info(String.color(instance.Object.Name + " Initialized.", Color.Blue));
    }
}
