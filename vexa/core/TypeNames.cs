namespace Vexa;

/// <summary>Names of types as the library shows them in object names and resource paths.</summary>
internal static class TypeNames
{
    /// <summary>The class's own name, without namespace, enclosing class or generic arity.</summary>
    public static string Plain(Type type)
    {
        var name = type.Name;
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }
}
