using System.Numerics;

namespace Tunara.Platform;

/// <summary>What a 2D ray met: the collider (null for none), the point, the distance from the origin and the surface normal.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    public readonly Vector2 point;
    public readonly float distance;
    public readonly Vector2 normal;

    public RaycastHit2D(Collider2D collider, Vector2 point, float distance, Vector2 normal)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
        this.normal = normal;
    }

    /// <summary>True when the ray met a collider.</summary>
    public bool Hit => collider is not null;

    /// <summary>The transform of the collider met, or null.</summary>
    public Transform? transform => collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;

    public override string ToString() => collider is null ? "no hit" : $"{collider} at {distance}";
}
