namespace Tunara.Platform;

/// <summary>
/// The 2D colliders of one engine, in the order they joined it; queries walk this list. A collider
/// that leaves is only flagged, and the list closes its gaps in one pass at the next query or the
/// end of the frame, so clearing thousands of notes costs one walk, not one search per note.
/// </summary>
public sealed class ColliderSet
{
    private readonly List<Collider2D> _colliders = [];
    private bool _gaps;

    /// <summary>Every attached collider, including disabled ones and those on inactive objects.</summary>
    public IReadOnlyList<Collider2D> All
    {
        get
        {
            Compact();
            return _colliders;
        }
    }

    internal void Add(Collider2D c)
    {
        c.Listed = true;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!c.Listed)
            return;
        c.Listed = false;
        _gaps = true;
    }

    /// <summary>Drops the colliders that left, keeping the order of the rest.</summary>
    internal void Compact()
    {
        if (!_gaps)
            return;
        _gaps = false;
        _colliders.RemoveAll(static c => !c.Listed);
    }

    /// <summary>The nearest collider the segment meets; ties go to the collider that joined first.</summary>
    internal RaycastHit2D Raycast(System.Numerics.Vector2 origin, System.Numerics.Vector2 direction, float distance, int layerMask)
    {
        Compact();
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
        Compact();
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
