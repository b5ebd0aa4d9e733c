namespace Tunara.Platform;

/// <summary>A framework object reached through the phone bridge: made by class name, or handed back by a call.</summary>
public sealed class AndroidObject : IDisposable
{
    private readonly AndroidBridge _bridge;

    /// <summary>Makes a framework object with its argument-less constructor.</summary>
    public AndroidObject(string className, params object?[] args)
    {
        _bridge = Engine.Current.Android;
        _bridge.Record("new", className, "<init>", args);
        if (className != AndroidBridge.IntentClass || args.Length != 0)
            throw new AndroidBridgeException($"java.lang.NoSuchMethodError: no constructor {className}({args.Length} arguments)");
        ClassName = className;
    }

    internal AndroidObject(AndroidBridge bridge, string className, bool record = false)
    {
        _bridge = bridge;
        ClassName = className;
        if (record)
            bridge.Record("new", className, "<init>", []);
    }

    public string ClassName { get; }

    internal string? Action { get; set; }
    internal string? MimeType { get; set; }
    internal Dictionary<string, object?> Extras { get; } = [];

    /// <summary>Calls an instance method without a result.</summary>
    public void Call(string method, params object?[] args)
    {
        _bridge.Record("call", ClassName, method, args);
        _bridge.Call(this, method, args);
    }

    /// <summary>Calls an instance method and answers its result.</summary>
    public T Call<T>(string method, params object?[] args)
    {
        _bridge.Record("call", ClassName, method, args);
        return AndroidClass.Cast<T>(_bridge.Call(this, method, args), method);
    }

    public override string ToString() => ClassName;

    public void Dispose()
    {
    }
}
