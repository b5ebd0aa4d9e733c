using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// Reads the plain forms of stored values straight from a parsed document: numbers, booleans, text,
/// enums as numbers, vectors, references, events, lists and arrays of those, and records and structs
/// made of them. A scene file is nearly all such values, and reading them here spares the start of
/// the game the serializer's contracts and converters, which are built (and compiled) for every type
/// they meet. Whatever is not in a plain form (a name for an enum, a non-finite number, a member a
/// type lacks, a fault of the file) is left to <see cref="FieldJson"/>, which reads it or names the
/// fault exactly as it always has: a value read here is the value the serializer would have read.
/// </summary>
internal static class PlainFieldReader
{
    // Deeper values than any file of the game holds are left to the serializer, which has its own limit.
    private const int MaxDepth = 32;
    private static readonly Dictionary<Type, Shape> Shapes = [];

    /// <summary>
    /// True with the value when <paramref name="e"/> is in a plain form of <paramref name="type"/>; a
    /// strict read takes no member a type lacks, a lenient one (saved documents) passes over them.
    /// </summary>
    public static bool TryRead(JsonElement e, Type type, bool strict, out object? value) => TryRead(e, type, 0, strict, out value);

    /// <summary>How values of a type are read and written here; <see cref="Kind.Other"/> is the serializer's.</summary>
    public static Kind KindOf(Type type) => ShapeOf(type).Kind;

    /// <summary>The element type of a list or array kind.</summary>
    public static Type? ElementOf(Type type) => ShapeOf(type).Element;

    private static bool TryRead(JsonElement e, Type type, int depth, bool strict, out object? value)
    {
        value = null;
        if (depth > MaxDepth)
            return false;
        var shape = ShapeOf(type);
        switch (shape.Kind)
        {
            case Kind.Float:
                return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) && Took(f, out value);
            case Kind.Double:
                return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Took(d, out value);
            case Kind.Int:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && Took(i, out value);
            case Kind.Long:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) && Took(l, out value);
            case Kind.Byte:
                return e.ValueKind == JsonValueKind.Number && e.TryGetByte(out var by) && Took(by, out value);
            case Kind.Bool:
                return (e.ValueKind is JsonValueKind.True or JsonValueKind.False) && Took(e.ValueKind == JsonValueKind.True, out value);
            case Kind.String:
                if (e.ValueKind == JsonValueKind.String)
                {
                    value = e.GetString();
                    return true;
                }
                return e.ValueKind == JsonValueKind.Null;
            case Kind.Enum:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
                {
                    value = Enum.ToObject(type, n);
                    return true;
                }
                // A name, never a number in quotes: the serializer's own rule for enums.
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !char.IsDigit(s[0]) && s[0] != '-'
                    && Enum.TryParse(type, s, ignoreCase: false, out var named))
                {
                    value = named;
                    return true;
                }
                return false;
            case Kind.Vector:
                return TryVector(e, type, shape.Size, out value);
            case Kind.Reference:
                return TryReference(e, type, shape, depth, strict, out value);
            case Kind.Event:
                return TryEvent(e, out value);
            case Kind.List:
                return TryList(e, type, shape, depth, strict, out value);
            case Kind.Record:
                return TryRecord(e, type, shape, depth, strict, out value);
            default:
                return false;
        }
    }

    // The tail of a successful read: "form matches && Took(v, out value)".
    private static bool Took(object? read, out object? value)
    {
        value = read;
        return true;
    }

    private static bool TryVector(JsonElement e, Type type, int size, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        Span<float> v = [0, 0, 0, type == typeof(Quaternion) ? 1 : 0];
        foreach (var p in e.EnumerateObject())
        {
            int k = p.Name switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            if (k < 0 || k >= size || p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                return false;
            v[k] = f;
        }
        value = size switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ when type == typeof(Quaternion) => new Quaternion(v[0], v[1], v[2], v[3]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        };
        return true;
    }

    // Any fault (an unknown id, a missing asset, a wrong form) is named by the serializer's own read.
    private static bool TryReference(JsonElement e, Type type, Shape shape, int depth, bool strict, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        // A configuration asset's own file holds its fields, not a reference to it.
        if (typeof(ConfigAsset).IsAssignableFrom(type) && References.IsInline(e))
            return shape.Fields is not null && TryRecord(e, type, shape, depth, strict, out value);
        try
        {
            value = References.Resolve(e, type);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ReferenceException or InvalidOperationException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    private static bool TryEvent(JsonElement e, out object? value)
    {
        value = null;
        var ev = new UiEvent();
        if (e.ValueKind == JsonValueKind.Null)
        {
            value = ev;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Array)
            return false;
        try
        {
            foreach (var item in e.EnumerateArray())
                ev.AddBinding(References.ResolveBinding(item));
        }
        catch (Exception ex) when (ex is JsonException or ReferenceException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        value = ev;
        return true;
    }

    private static bool TryList(JsonElement e, Type type, Shape shape, int depth, bool strict, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;
        if (e.ValueKind != JsonValueKind.Array)
            return false;
        var element = shape.Element!;
        int count = e.GetArrayLength();
        IList items = type.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type)!;
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryRead(item, element, depth + 1, strict, out var v))
                return false;
            if (type.IsArray)
                items[k++] = v;
            else
                items.Add(v);
        }
        value = items;
        return true;
    }

    private static bool TryRecord(JsonElement e, Type type, Shape shape, int depth, bool strict, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return !type.IsValueType;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        var record = Activator.CreateInstance(type)!;
        foreach (var p in e.EnumerateObject())
        {
            if (!shape.Fields!.TryGetValue(p.Name, out var field))
            {
                if (strict)
                    return false;
                continue;
            }
            if (!TryRead(p.Value, field.FieldType, depth + 1, strict, out var v))
                return false;
            field.SetValue(record, v);
        }
        value = record;
        return true;
    }

    /// <summary>
    /// The first stored member (a path like "at.y" or "list[2].name") that a parsed value of
    /// <paramref name="type"/> leaves out, looking into records, vectors and the items of lists; null when none is.
    /// Nulls and values of another form are not looked into: reading them is what tells of those.
    /// </summary>
    public static string? MissingMember(JsonElement e, Type type, string at = "", int depth = 0)
    {
        if (depth > MaxDepth)
            return null;
        var shape = ShapeOf(type);
        switch (shape.Kind)
        {
            case Kind.Vector when e.ValueKind == JsonValueKind.Object:
                foreach (var name in new[] { "x", "y", "z", "w" }.AsSpan(0, shape.Size))
                {
                    if (!e.TryGetProperty(name, out _))
                        return Join(at, name);
                }
                return null;
            case Kind.Record when e.ValueKind == JsonValueKind.Object:
                foreach (var (name, field) in shape.Fields!)
                {
                    if (!e.TryGetProperty(name, out var member))
                        return Join(at, name);
                    if (MissingMember(member, field.FieldType, Join(at, name), depth + 1) is { } inner)
                        return inner;
                }
                return null;
            case Kind.List when e.ValueKind == JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (MissingMember(item, shape.Element!, $"{at}[{i++}]", depth + 1) is { } inner)
                        return inner;
                }
                return null;
            default:
                return null;
        }
    }

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    public enum Kind
    {
        Other,
        Float,
        Double,
        Int,
        Long,
        Byte,
        Bool,
        String,
        Enum,
        Vector,
        Reference,
        Event,
        List,
        Record,
    }

    private sealed record Shape(Kind Kind, int Size = 0, Type? Element = null, Dictionary<string, FieldInfo>? Fields = null);

    private static Shape ShapeOf(Type type)
    {
        lock (Shapes)
        {
            if (Shapes.TryGetValue(type, out var known))
                return known;
        }
        var shape = Classify(type);
        lock (Shapes)
            Shapes[type] = shape;
        return shape;
    }

    private static Shape Classify(Type t)
    {
        if (t == typeof(float))
            return new(Kind.Float);
        if (t == typeof(double))
            return new(Kind.Double);
        if (t == typeof(int))
            return new(Kind.Int);
        if (t == typeof(long))
            return new(Kind.Long);
        if (t == typeof(byte))
            return new(Kind.Byte);
        if (t == typeof(bool))
            return new(Kind.Bool);
        if (t == typeof(string))
            return new(Kind.String);
        if (t.IsEnum)
            return new(Kind.Enum);
        if (t == typeof(Vector2))
            return new(Kind.Vector, 2);
        if (t == typeof(Vector3))
            return new(Kind.Vector, 3);
        if (t == typeof(Vector4) || t == typeof(Quaternion))
            return new(Kind.Vector, 4);
        if (t == typeof(UiEvent))
            return new(Kind.Event);
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t))
            return new(Kind.Reference, Fields: typeof(ConfigAsset).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null ? FieldsByName(t) : null);
        if (t.IsArray && t.GetArrayRank() == 1)
            return new(Kind.List, Element: t.GetElementType());
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new(Kind.List, Element: t.GetGenericArguments()[0]);
        if (IsRecord(t) && FieldsByName(t) is { } fields)
            return new(Kind.Record, Fields: fields);
        return new(Kind.Other);
    }

    // Null when two stored fields share a name: the serializer refuses such a type, and says so.
    private static Dictionary<string, FieldInfo>? FieldsByName(Type t)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in StoredFields.Of(t))
        {
            if (!fields.TryAdd(StoredFields.NameOf(f), f))
                return null;
        }
        return fields;
    }

    // The kinds the serializer reads as an object of stored fields; anything it reads another way
    // (collections, primitives, nullable values, abstract or argument-only constructors) is not one.
    private static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition || t.ContainsGenericParameters)
            return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
            return false;
        if (typeof(IEnumerable).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t))
            return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }
}
