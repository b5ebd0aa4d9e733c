/*
 * Clones a scene object with its children and components in two passes that share one map from
 * original to copy. CopyTree first makes the objects and the unawakened components and enters the
 * pairs in the map. CopyFields then runs over the finished map and lets DeepCopy fill the stored
 * fields, swapping references found in the map. Fields must wait until the tree is done, since a
 * component may refer to one that is cloned later. Copy adds name, pose and awakening for a live
 * engine; CopyDetached stops after the fields.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tunara.Platform;

/// <summary>
/// Copies object trees with every component and stored field. References to objects and components
/// inside the copied tree are remapped to their copies; references outside it and assets are shared.
/// </summary>
internal sealed class ObjectCopier
{
    private readonly Engine _engine;

    public ObjectCopier(Engine engine) => _engine = engine;

    public SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null, bool awaken = true)
    {
        if (original.Destroyed)
            throw new InvalidOperationException($"cannot copy the destroyed object '{original.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(_engine, original, parent, map);
        // A live object gains the suffix once: "Crate" gives "Crate (Copy)", and a copy of that
        // keeps the name. A template, which is in no world, passes its name on unchanged.
        root.Name = original.Name.EndsWith("(Copy)", StringComparison.Ordinal) || !original.InWorld ? original.Name : original.Name + " (Copy)";
        // CopyLocal gave the copy the original's local pose, which a new parent would shift, so
        // the world pose is set again here. An explicit position or rotation comes later and wins.
        if (worldPositionStays && parent is not null)
        {
            root.Transform.Position = original.Transform.Position;
            root.Transform.Rotation = original.Transform.Rotation;
        }
        if (position is { } pos)
            root.Transform.Position = pos;
        if (rotation is { } rot)
            root.Transform.Rotation = rot;
        // Fields come before awakening, so components awaken with their values in place.
        CopyFields(map);
        if (awaken)
            _engine.Lifecycle.AwakenTree(root);
        return root;
    }

    /// <summary>A copy outside any world (a template placed inside another template).</summary>
    public static SceneObject CopyDetached(SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(null, original, parent, map);
        CopyFields(map);
        return root;
    }

    private static SceneObject CopyTree(Engine? engine, SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name, engine, parent);
        copy.SetActiveRaw(original.ActiveSelf);
        copy.Layer = original.Layer;
        copy.Transform.CopyLocal(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            // The new SceneObject already has its own transform, posed by CopyLocal, so a
            // Transform is not cloned here.
            if (c is Transform || c.Destroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            if (clone is Behaviour cb && c is Behaviour ob)
                cb.Enabled = ob.Enabled;
            copy.AddComponent(clone, awaken: false);
            map[c] = clone;
        }
        foreach (var child in original.Transform.Children)
        {
            if (!child.Object.Destroyed)
                CopyTree(engine, child.Object, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyFields(Dictionary<object, object> map)
    {
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component c and not Transform)
            {
                foreach (var f in StoredFields.Of(c.GetType()))
                    f.SetValue(to, DeepCopy(f.GetValue(c), map, 0));
                // Runs once this component's own stored fields are set; other components in the
                // map may still be unfilled.
                if (to is ICopyAware aware)
                    aware.CopiedFrom(c);
            }
        }
    }

    private static object? DeepCopy(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IAsset:
                return value;
            case UiEvent ev:
                return ev.CopyWith(t => t is not null && map.TryGetValue(t, out var m) ? (Component)m : t);
            // A copy starts without the original's handlers: a delegate in a stored field becomes
            // null.
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal)
            return value;
        // Arrays, lists, structs and records are not entered in the map, so a chain of records
        // that leads back to itself is cut here: from depth 33 on, the value is shared with the
        // original.
        if (depth > 32)
            return value;
        if (value is Array array)
        {
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, array.Length);
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(DeepCopy(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src)
                copy.Add(DeepCopy(item, map, depth + 1));
            return copy;
        }
        if (type.IsValueType)
        {
            var fields = StoredFields.Of(type);
            if (fields.Length == 0 || fields.All(f => f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.IsValueType))
                return value;
            // Reflection writes into this box; a variable of the struct's own type would be boxed
            // anew on each SetValue call and lose the change.
            var boxed = value;
            foreach (var f in fields)
                f.SetValue(boxed, DeepCopy(f.GetValue(value), map, depth + 1));
            return boxed;
        }
        // A class without a parameterless constructor, public or not, cannot be made here, so copy
        // and original share the instance.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return value;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in StoredFields.Of(type))
            f.SetValue(record, DeepCopy(f.GetValue(value), map, depth + 1));
        return record;
    }
}

/// <summary>A component that carries state beyond its stored fields into copies of itself.</summary>
internal interface ICopyAware
{
    void CopiedFrom(Component original);
}
