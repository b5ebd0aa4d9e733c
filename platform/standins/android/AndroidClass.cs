namespace Tunara.Platform;

/// <summary>A framework class reached by name through the current engine's phone bridge.</summary>
public sealed class AndroidClass : IDisposable
{
    private readonly AndroidBridge _bridge;

    /// <summary>Finds a class by its full name; an unknown one raises the class-not-found error.</summary>
    public AndroidClass(string className)
    {
        _bridge = Engine.Current.Android;
        _bridge.Record("class", className, "", []);
        if (!AndroidBridge.KnowsClass(className))
            throw new AndroidBridgeException($"java.lang.ClassNotFoundException: {className}");
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Reads a static field (a string or an object).</summary>
    public T GetStatic<T>(string field)
    {
        _bridge.Record("getStatic", ClassName, field, []);
        return Cast<T>(_bridge.GetStatic(ClassName, field), field);
    }

    /// <summary>Calls a static method and answers its result.</summary>
    public T CallStatic<T>(string method, params object?[] args)
    {
        _bridge.Record("callStatic", ClassName, method, args);
        return Cast<T>(_bridge.CallStatic(ClassName, method, args), method);
    }

    internal static T Cast<T>(object? value, string member) => value switch
    {
        T t => t,
        null => default!,
        _ => throw new AndroidBridgeException($"java.lang.ClassCastException: {member} answers {value.GetType().Name}, not {typeof(T).Name}"),
    };

    public void Dispose()
    {
    }
}
