namespace Tunara.Platform;

/// <summary>The 2D colliders of one engine, in the order they joined it; queries walk this list.</summary>
public sealed class ColliderSet
{
    private readonly List<Collider2D> _colliders = [];

    /// <summary>Every attached collider, including disabled ones and those on inactive objects.</summary>
    public IReadOnlyList<Collider2D> All => _colliders;

    internal void Add(Collider2D c) => _colliders.Add(c);

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>The nearest collider the segment meets; ties go to the collider that joined first.</summary>
    internal RaycastHit2D Raycast(System.Numerics.Vector2 origin, System.Numerics.Vector2 direction, float distance, int layerMask)
    {
        var best = default(RaycastHit2D);
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Eligible(c, layerMask))
                continue;
            if (c.Cast(origin, direction, distance, out var d, out var normal) && d < bestDistance)
            {
                bestDistance = d;
                best = new RaycastHit2D(c, origin + direction * d, d, normal);
            }
        }
        return best;
    }

    /// <summary>The first collider, in joining order, whose shape holds the point.</summary>
    internal Collider2D? OverlapPoint(System.Numerics.Vector2 point, int layerMask)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Eligible(c, layerMask) && c.OverlapPoint(point))
                return c;
        }
        return null;
    }

    private static bool Eligible(Collider2D c, int layerMask)
    {
        int layer = c.Layer;
        return (uint)layer < 32 && (layerMask & (1 << layer)) != 0 && c.IsQueryable;
    }
}
