namespace Tunara.Platform;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The transform of the object.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => Object.Name;
        set => Object.Name = value;
    }

    internal bool Destroyed { get; set; }

    /// <summary>Whether the component is in its engine's collider set or render list (a component is in at most one).</summary>
    internal bool Listed { get; set; }

    /// <summary>Order of creation across the engine; breaks ties in every pass.</summary>
    internal long Serial { get; set; }

    internal void Attach(SceneObject obj) => _object = obj;

    /// <summary>True while neither the component nor its object has been destroyed.</summary>
    public bool Alive => !Destroyed && _object is { Destroyed: false };

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Called when the component joins an engine (after its fields are set); engine types register here.</summary>
    internal virtual void Attached(Engine engine) { }

    /// <summary>Called when the component leaves its engine for good.</summary>
    internal virtual void Detached(Engine engine) { }

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
