/// <summary>
/// A scene behaviour with one shared instance, found in the loaded scenes or created on first access.
/// Destroying any <typeparamref name="T"/> forgets (and destroys) the registered one.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? s_Instance;
    private static bool s_IsCreated;

    static MonoSingleton() => StaticSlots.Register(() =>
    {
        s_Instance = null;
        s_IsCreated = false;
    });

    /// <summary>The shared instance; after the first access it costs one flag test.</summary>
    public static T Instance
    {
        get
        {
            if (!s_IsCreated && !s_Instance.IsAlive())
            {
                s_Instance = SceneObject.FindFirst<T>();
                if (s_Instance is null)
                {
                    var obj = new SceneObject(Vexa.TypeNames.Plain(typeof(T)));
                    SceneObject.MarkPersistent(obj);
                    s_Instance = obj.AddComponent<T>();
                }
                s_IsCreated = true;
            }
            return s_Instance!;
        }
    }

    /// <summary>Destroys the registered instance's component (not its object) and empties the slot.</summary>
    protected override void OnDestroyed()
    {
        var registered = s_Instance;
        s_Instance = null;
        s_IsCreated = false;
        if (registered.IsAlive())
            SceneObject.Destroy(registered);
    }
}
