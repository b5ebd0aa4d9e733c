using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent,
/// and the ordered list of children. World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;

    // Where this transform sits in its parent's list, so leaving it needs no search; the slots from the
    // parent's _renumberFrom on are stale after a removal before them and are renumbered when next asked.
    private int _siblingSlot;
    private int _renumberFrom = int.MaxValue;

    /// <summary>Raised after any change of this transform's own or inherited placement; the UI layout listens.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEuler
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => World.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldInverse);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 Euler
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated parents introduce.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Transform? Parent => _parent;

    /// <summary>The children in order. Destroyed children leave the list at once.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Local to world.</summary>
    public Matrix4x4 World
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.World;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>World to local; kept until this transform or one above it changes, since every world position write under a parent needs it.</summary>
    public Matrix4x4 WorldInverse
    {
        get
        {
            if (_dirty || _inverseDirty)
            {
                _worldInverse = Matrix4x4.Invert(World, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse);

    /// <summary>
    /// Moves this transform under a new parent (null: to the root of its scene). With
    /// <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"cannot make '{Name}' a child of its own descendant '{parent!.Name}'");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var obj = Object;
        var scene = obj.Scene;
        if (_parent is not null)
            _parent.RemoveChild(this);
        else
            obj.Engine?.Scenes.DetachRoot(obj);
        _parent = parent;
        if (parent is not null)
            parent.AddChild(this);
        else if (obj.Engine is not null)
        {
            obj.SceneOfOrigin = scene ?? obj.Engine.Scenes.Active;
            obj.Engine.Scenes.AttachRoot(obj, obj.SceneOfOrigin);
        }

        if (keepWorld)
        {
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _dirty = true;
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldInverse);
        }
        MarkDirty();
        WidgetTreeChanged();
        obj.ParentChanged();
    }

    /// <summary>Places this transform last among its siblings (drawn on top in UI).</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent.RemoveChild(this);
        _parent.AddChild(this);
    }

    public int SiblingIndex => _parent?.IndexOfChild(this) ?? 0;

    /// <summary>A direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    internal void RemoveChildOnDestroy(Transform child)
    {
        RemoveChild(child);
        WidgetTreeChanged();
    }

    private long _widgetsCheckedAt = -1;
    private bool _widgetsBelow;

    /// <summary>
    /// Whether a UI widget sits anywhere below this transform, as of a version of the UI's widget tree;
    /// the layout skips the rest (a parent of ten thousand notes) without walking it.
    /// </summary>
    internal bool HasWidgetBelow(long treeVersion)
    {
        if (_widgetsCheckedAt == treeVersion)
            return _widgetsBelow;
        bool any = false;
        for (int i = 0; i < _children.Count && !any; i++)
        {
            var c = _children[i];
            any = c.Object.GetComponent<RectLayout>() is not null || c.HasWidgetBelow(treeVersion);
        }
        _widgetsBelow = any;
        _widgetsCheckedAt = treeVersion;
        return any;
    }

    private void WidgetTreeChanged() => Object.Engine?.UiIfMade?.WidgetTreeChanged();

    private void AddChild(Transform child)
    {
        child._siblingSlot = _children.Count;
        _children.Add(child);
    }

    /// <summary>Takes a child out of the list, keeping the others' order; the last child goes without moving any other.</summary>
    private void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0)
            return;
        _children.RemoveAt(i);
        if (i < _children.Count)
            _renumberFrom = Math.Min(_renumberFrom, i);
    }

    private int IndexOfChild(Transform child)
    {
        int i = child._siblingSlot;
        if (i < _renumberFrom && (uint)i < (uint)_children.Count && ReferenceEquals(_children[i], child))
            return i;
        if (_renumberFrom < _children.Count)
        {
            for (int k = _renumberFrom; k < _children.Count; k++)
                _children[k]._siblingSlot = k;
        }
        _renumberFrom = int.MaxValue;
        i = child._siblingSlot;
        return (uint)i < (uint)_children.Count && ReferenceEquals(_children[i], child) ? i : -1;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private void MarkDirty()
    {
        Version++;
        // Both flags still set mean nothing read this placement since it was last marked, and every read
        // below would have read it: the whole subtree is still marked, so a note moved each frame stops here.
        if (_dirty && _inverseDirty)
            return;
        _dirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    /// <summary>Copies the local placement of another transform.</summary>
    internal void CopyLocal(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    /// <summary>Sets the parent link of a freshly made copy, before it joins a scene.</summary>
    internal void LinkParentRaw(Transform? parent)
    {
        _parent = parent;
        parent?.AddChild(this);
        MarkDirty();
        WidgetTreeChanged();
    }
}
