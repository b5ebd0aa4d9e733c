using System.Diagnostics.CodeAnalysis;

namespace Tunara.Platform;

/// <summary>The null-safe liveness test for scene objects and components.</summary>
public static class Liveness
{
    /// <summary>False for null and for anything destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && c.Alive;

    /// <summary>False for null and for a destroyed object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.Destroyed;

    /// <summary>Liveness of anything: components and objects by the engine's test, other values by being non-null.</summary>
    public static bool IsAliveObject(object? o) => o switch
    {
        null => false,
        Component c => c.Alive,
        SceneObject s => !s.Destroyed,
        _ => true,
    };
}
