using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A 2D shape on a scene object, found by <see cref="Physics2D"/> queries. The shape follows the
/// object's transform; it is skipped while the object is inactive or <see cref="enabled"/> is off.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    /// <summary>Marks a sensor; queries find triggers like any other collider.</summary>
    public bool isTrigger;

    public bool enabled = true;

    /// <summary>Alive, enabled and on an object active in the hierarchy.</summary>
    public bool IsQueryable => enabled && Alive && Object.ActiveInHierarchy;

    /// <summary>The object's layer.</summary>
    public int Layer => Object.Layer;

    /// <summary>
    /// Where a ray first meets the shape: the distance along the unit <paramref name="direction"/>
    /// (0 when the origin is inside) and the surface normal there.
    /// </summary>
    internal abstract bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>True when a world point lies inside or on the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The smallest world-aligned rectangle around the shape.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>The object's world placement projected onto the xy plane.</summary>
    protected Matrix3x2 WorldPlane
    {
        get
        {
            var w = Transform.World;
            return new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
        }
    }

    internal override void Attached(Engine engine) => engine.Colliders.Add(this);

    internal override void Detached(Engine engine) => engine.Colliders.Remove(this);
}
