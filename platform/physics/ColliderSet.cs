namespace Tunara.Platform;

/// <summary>The 2D colliders of one engine, in the order they joined it; queries walk this list.</summary>
public sealed class ColliderSet
{
    private readonly ComponentRoster<Collider2D> _roster = new();

    /// <summary>Every attached collider, including disabled ones and those on inactive objects.</summary>
    public IReadOnlyList<Collider2D> All => _roster.Items;

    internal void Add(Collider2D c) => _roster.Add(c);

    internal void Remove(Collider2D c) => _roster.Remove(c);

    internal void Compact() => _roster.Compact();

    /// <summary>The nearest collider the segment meets; ties go to the collider that joined first.</summary>
    internal RaycastHit2D Raycast(System.Numerics.Vector2 origin, System.Numerics.Vector2 direction, float distance, int layerMask)
    {
        var colliders = _roster.Items;
        var best = default(RaycastHit2D);
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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
        var colliders = _roster.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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
