using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>
/// The drawing components of one engine (sprite and mesh renderers, particle effects). <see cref="Collect"/>
/// answers those with something to draw, by sorting order and then creation order, reusing one buffer.
/// A component that leaves is only flagged; the list closes its gaps in one pass at the next collect
/// or the end of the frame.
/// </summary>
public sealed class RenderList
{
    private readonly List<Component> _members = [];
    private readonly List<Component> _drawn = [];
    private bool _gaps;

    private static readonly Comparison<Component> ByOrder = static (a, b) =>
    {
        int c = ((IDrawable)a).SortingOrder.CompareTo(((IDrawable)b).SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    /// <summary>Every registered drawing component, drawn or not.</summary>
    public int Count
    {
        get
        {
            Compact();
            return _members.Count;
        }
    }

    internal void Add(Component c)
    {
        c.Listed = true;
        _members.Add(c);
    }

    internal void Remove(Component c)
    {
        if (!c.Listed)
            return;
        c.Listed = false;
        _gaps = true;
    }

    /// <summary>Drops the components that left, keeping the order of the rest.</summary>
    internal void Compact()
    {
        if (!_gaps)
            return;
        _gaps = false;
        _members.RemoveAll(static c => !c.Listed);
    }

    /// <summary>The components to draw this frame, back to front. Valid until the next call.</summary>
    public ReadOnlySpan<Component> Collect()
    {
        Compact();
        _drawn.Clear();
        for (int i = 0; i < _members.Count; i++)
        {
            if (((IDrawable)_members[i]).IsDrawn)
                _drawn.Add(_members[i]);
        }
        var span = CollectionsMarshal.AsSpan(_drawn);
        span.Sort(ByOrder);
        return span;
    }
}
