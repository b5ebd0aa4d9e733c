using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A node of a scene: a name, an own active flag, a transform and components. Objects made with
/// <c>new</c> join the current engine's active scene at once; template trees stay outside the world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Makes an empty, active object in the current engine's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Tunara.Platform.Engine.Current, null)
    {
        _activeInHierarchy = true;
    }

    /// <summary>
    /// An object of an engine (root of the active scene, or a child of <paramref name="parent"/>),
    /// or with no engine a template object outside the world. Hooks run only once the tree is awakened.
    /// </summary>
    internal SceneObject(string name, Engine? engine, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (engine is not null)
        {
            Engine = engine;
            Transform.Serial = engine.NextSerial();
            engine.Lifecycle.Register(Transform);
        }
        if (parent is not null)
            Transform.LinkParentRaw(parent);
        else if (engine is not null)
        {
            SceneOfOrigin = engine.Scenes.Active;
            engine.Scenes.AttachRoot(this, SceneOfOrigin);
        }
    }

    /// <summary>Sets the own active flag without running hooks, while a tree is being built.</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Layer index for raycasts; 0 is the default layer, 2 is ignored by raycasts.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => Engine is null ? _activeSelf && (Transform.Parent?.Object.ActiveInHierarchy ?? true) : _activeInHierarchy;

    /// <summary>The engine this object lives in; null for templates.</summary>
    internal Engine? Engine { get; private set; }

    internal bool InWorld => Engine is not null;

    internal bool Destroyed { get; set; }

    /// <summary>The scene that holds the object's root (the persistent scene once marked persistent).</summary>
    internal Scene? SceneOfOrigin { get; set; }

    public Scene? Scene => Transform.Root.Object.SceneOfOrigin;

    /// <summary>True once the object (through its root) survives scene loads.</summary>
    public bool IsPersistent => Scene is { IsPersistent: true };

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        if (Engine is not null && !Destroyed)
            Engine.Lifecycle.RefreshActive(this);
    }

    internal bool ActiveInHierarchyRaw
    {
        get => _activeInHierarchy;
        set => _activeInHierarchy = value;
    }

    internal void ParentChanged()
    {
        if (Engine is not null && !Destroyed)
            Engine.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("every object already has its transform", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool awaken = true)
    {
        if (Destroyed)
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to the destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        if (Engine is not null)
        {
            c.Serial = Engine.NextSerial();
            Engine.Lifecycle.Register(c);
            if (awaken)
                Engine.Lifecycle.AwakenComponent(c);
        }
        return c;
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    /// <summary>The first component of the given kind (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of the kind on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of the kind on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>All components of the kind in this subtree, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of the kind in this subtree to a list the caller keeps, depth first, allocating nothing once it has grown.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed)
                into.Add(t);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Object.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Copies a template (or any object) with every component and stored field. References inside
    /// the copied tree point to the copies. With a parent the copy keeps the original's local placement under it.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => Engine.Current.Copier.Copy(original, parent, worldPositionStays: false);

    /// <summary>Copies an object and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Current.Copier.Copy(original, parent, false, position, rotation);

    /// <summary>Copies the object that a component sits on and answers the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var index = IndexOf(original);
        var copy = Instantiate(original.Object, parent);
        return (T)copy._components[index];
    }

    private static int IndexOf(Component c)
    {
        var list = c.Object._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
                return i;
        }
        throw new InvalidOperationException("component is not on its object");
    }

    /// <summary>Destroys the object with its children and components, at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed)
            return;
        if (obj.Engine is null)
        {
            obj.Destroyed = true;
            return;
        }
        obj.Engine.Lifecycle.DestroyObject(obj);
    }

    /// <summary>Destroys one component, at once; a transform can only go with its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed)
            return;
        if (component is Transform t)
        {
            Destroy(t.Object);
            return;
        }
        var obj = component.Object;
        if (obj.Engine is null)
        {
            component.Destroyed = true;
            obj._components.Remove(component);
            return;
        }
        obj.Engine.Lifecycle.DestroyComponent(component);
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Engine is null || root.Destroyed)
            return;
        root.Engine.Scenes.MakePersistent(root);
    }

    /// <summary>The first live component of the kind on an active object in the loaded scenes, or null.</summary>
    public static T? FindFirst<T>() where T : class => Engine.Current.Lifecycle.FindFirst<T>();

    /// <summary>The first active object with the name among the loaded scenes' trees, or null.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Scenes.FindByName(name);

    public override string ToString() => Name;
}
