namespace Vexa;

/// <summary>
/// Base of a document class <typeparamref name="T"/> opened once per run through <see cref="instance"/>;
/// the object callers change is the one the quit and pause saves write.
/// </summary>
public abstract class Serializable<T> : Serializable where T : Serializable<T>, new()
{
    private static T? _instance;

    static Serializable() => StaticSlots.Register(() => _instance = null);

    /// <summary>The document of this type under the empty name, opened on first use and cached.</summary>
    public static T instance => _instance ??= File.Open<T>("");

    /// <summary>Writes <see cref="instance"/> to its file at once.</summary>
    public static void Save() => File.Save(instance);
}
