namespace Vexa;

/// <summary>
/// Base of a document class <typeparamref name="T"/> opened once per run through <see cref="instance"/>;
/// the object callers change is the one the quit and pause saves write.
/// </summary>
public abstract class Serializable<T> : Serializable where T : Serializable<T>, new()
{
    private static T? _instance;

    static Serializable() => StaticSlots.Register(() => _instance = null);

    /// <summary>
    /// The document of this type under the empty name, opened on first use and cached. An open that fails
    /// (a file that cannot be written) is reported once, and the run goes on with a default document that is
    /// not saved, instead of failing again at every use.
    /// </summary>
    public static T instance => _instance ??= OpenOnce();

    /// <summary>Writes <see cref="instance"/> to its file at once (nothing for a document that could not be opened).</summary>
    public static void Save()
    {
        if (!string.IsNullOrEmpty(instance.path))
            File.Save(instance);
    }

    private static T OpenOnce()
    {
        try
        {
            return File.Open<T>("");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Error($"The saved document {typeof(T).FullName} could not be opened ({e.Message}); this run uses its defaults and does not save it.");
            return new T();
        }
    }
}
