namespace Tunara.Platform;

/// <summary>
/// An engine's list of one kind of component in joining order. A component that leaves is only
/// flagged; the list closes its gaps in one pass when next read or at the end of the frame, so
/// clearing thousands of notes costs one walk, not one search per note.
/// </summary>
internal sealed class ComponentRoster<T> where T : Component
{
    private readonly List<T> _items = [];
    private bool _gaps;

    /// <summary>The members still listed, gaps closed.</summary>
    public List<T> Items
    {
        get
        {
            Compact();
            return _items;
        }
    }

    public void Add(T c)
    {
        c.Listed = true;
        _items.Add(c);
    }

    public void Remove(T c)
    {
        if (!c.Listed)
            return;
        c.Listed = false;
        _gaps = true;
    }

    /// <summary>Drops the members that left, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (!_gaps)
            return;
        _gaps = false;
        _items.RemoveAll(static c => !c.Listed);
    }
}
