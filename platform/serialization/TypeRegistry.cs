using System.Reflection;

namespace Tunara.Platform;

/// <summary>
/// The component and configuration types that scene files may name. A type is known by its full
/// name, without the engine's own namespace ("Camera", "Vexa.AudioInitiator", "Loader"); nested
/// types use "+". Registration is per assembly and may be repeated.
/// </summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Done = [];
    private const string EngineNamespace = "Tunara.Platform";

    static TypeRegistry() => RegisterAssembly(typeof(TypeRegistry).Assembly);

    /// <summary>Registers every public, concrete component and configuration type of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (ByName)
        {
            if (!Done.Add(assembly))
                return;
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !(t.IsPublic || t.IsNestedPublic))
                    continue;
                if (typeof(Component).IsAssignableFrom(t) || typeof(ConfigAsset).IsAssignableFrom(t))
                    ByName[NameOf(t)] = t;
            }
        }
    }

    public static void Register(Type type)
    {
        lock (ByName)
            ByName[NameOf(type)] = type;
    }

    /// <summary>The registered type of a name, or null.</summary>
    public static Type? Resolve(string name)
    {
        lock (ByName)
            return ByName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The name under which a type is registered.</summary>
    public static string NameOf(Type t)
    {
        var full = t.FullName ?? t.Name;
        return t.Namespace == EngineNamespace ? full[(EngineNamespace.Length + 1)..] : full;
    }
}
