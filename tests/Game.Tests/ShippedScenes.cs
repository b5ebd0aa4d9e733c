namespace Game.Tests;

/// <summary>
/// The assemblies whose types the shipped scene files name, as the program registers them
/// (<c>app/SceneAssemblies.cs</c>). The shipped scenes load strictly here, so a type of an assembly
/// missing from this list fails those tests.
/// </summary>
public static class ShippedScenes
{
    public static readonly System.Reflection.Assembly[] Assemblies =
    [
        typeof(Tunara.Platform.Engine).Assembly,
        typeof(Vexa.Audio).Assembly,
        typeof(AdAssignment).Assembly,
        typeof(GameControllerTunara).Assembly,
        typeof(Loader).Assembly,
    ];
}
