namespace Tunara.Bench;

/// <summary>The four lane probes of a frame, once the engine has 2D raycasts.</summary>
internal static class RaycastProbe
{
    public static string Label => "";

    public static Action Create() => static () => { };
}
