using System.Numerics;

namespace Tunara.Platform;

/// <summary>2D queries against the colliders of the current engine.</summary>
public static class Physics2D
{
    /// <summary>Layer 2 is left out of raycasts unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>
    /// The collider nearest to <paramref name="origin"/> along the segment of <paramref name="distance"/>
    /// units in <paramref name="direction"/>. A ray that starts inside a collider meets it at distance 0.
    /// A zero direction or a non-positive length meets only colliders that hold the origin.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        float lengthSquared = direction.LengthSquared();
        var dir = lengthSquared > 0 && float.IsFinite(lengthSquared) ? direction / MathF.Sqrt(lengthSquared) : Vector2.Zero;
        if (!(distance > 0))
            distance = 0;
        return Engine.Current.Colliders.Raycast(origin, dir, distance, layerMask);
    }

    /// <summary>The first collider, in creation order, that holds the point.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
        => Engine.Current.Colliders.OverlapPoint(point, layerMask);
}
