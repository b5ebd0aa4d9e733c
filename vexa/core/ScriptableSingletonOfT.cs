namespace Vexa;

/// <summary>
/// A configuration asset loaded from the resource folder under its class name on first access.
/// <see cref="Init"/> runs its set-up once per class; reading <see cref="instance"/> never does.
/// </summary>
public abstract class ScriptableSingleton<T> : ScriptableSingleton where T : ScriptableSingleton<T>
{
    /// <summary>The decoration around the asset's name in <see cref="Nickname"/>.</summary>
    public const string pattern = "----------";

    private static T? _instance;

    static ScriptableSingleton() => StaticSlots.Register(() =>
    {
        _instance = null;
        IsInitialized = false;
    });

    /// <summary>True once <see cref="Init"/> has run the set-up.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The resource path of the asset: the class's own name.</summary>
    public static string resourceName => TypeNames.Plain(typeof(T));

    /// <summary>The asset, loaded on first access; null while the resource folder has none (the load is tried again each time).</summary>
    public static T? instance => _instance ??= Resources.Load<T>(resourceName);

    /// <summary>The asset's name between two <see cref="pattern"/>s.</summary>
    public string Nickname => pattern + Name + pattern;

    /// <summary>Runs <see cref="ScriptableSingleton.OnInitialized"/> on the asset, once per class.</summary>
    public static void Init()
    {
        if (IsInitialized)
            return;
        // Set first, so a set-up that reaches Init again does not run twice.
        IsInitialized = true;
        var asset = instance;
        if (asset is null)
        {
            // Left uninitialised so that Init can succeed once the asset is there.
            IsInitialized = false;
            Log.Error($"{resourceName}: no configuration asset '{resourceName}.json' in the resource folder; it is not initialised");
            return;
        }
        asset.OnInitialized();
    }

    /// <summary>Logs "{Nickname} Initialized"; subclasses that override it call this first.</summary>
    public override void OnInitialized() => Log.Info(String.color(String.format("{0} Initialized", Nickname), Color.Blue));
}
