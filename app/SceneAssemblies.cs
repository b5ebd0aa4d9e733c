using System.Reflection;

namespace Tunara.App;

/// <summary>The assemblies that hold types scene files may name; add a new one here.</summary>
public static class SceneAssemblies
{
    public static readonly Assembly[] All =
    [
        typeof(Tunara.Platform.Engine).Assembly,
        typeof(Vexa.Audio).Assembly,
        typeof(AdAssignment).Assembly,
        typeof(GameControllerTunara).Assembly,
        typeof(Loader).Assembly,
    ];
}
