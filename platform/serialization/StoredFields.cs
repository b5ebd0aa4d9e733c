using System.Reflection;

namespace Tunara.Platform;

/// <summary>
/// The fields that make up a type's stored data: public instance fields and non-public ones marked
/// <see cref="StoredAttribute"/>, base class first, each class in declaration order. Readonly fields,
/// delegates and fields marked <see cref="NotStoredAttribute"/> are left out.
/// </summary>
public static class StoredFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = [];
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> ByName = [];

    public static FieldInfo[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached))
                return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                chain.Add(t);
            chain.Reverse();
            var result = new List<FieldInfo>();
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(Include)
                    .OrderBy(f => f.MetadataToken);
                result.AddRange(own);
            }
            var array = result.ToArray();
            Cache[type] = array;
            return array;
        }
    }

    /// <summary>The stored field of the given file name, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        Dictionary<string, FieldInfo>? byName;
        lock (ByName)
            ByName.TryGetValue(type, out byName);
        if (byName is null)
        {
            // The first field of a name wins, as a search in declaration order finds it.
            byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in Of(type))
                byName.TryAdd(NameOf(f), f);
            lock (ByName)
                ByName[type] = byName;
        }
        return byName.GetValueOrDefault(name);
    }

    /// <summary>The name a field has in files: its own, or the one its <see cref="StoredAttribute"/> gives.</summary>
    public static string NameOf(FieldInfo f) => f.GetCustomAttribute<StoredAttribute>()?.Name ?? f.Name;

    private static bool Include(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic)
            return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            return false;
        if (f.IsDefined(typeof(NotStoredAttribute)))
            return false;
        if (f.Name.Contains('<'))
            return false;
        return f.IsPublic || f.IsDefined(typeof(StoredAttribute));
    }
}
