using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>
/// The drawing components of one engine (sprite and mesh renderers, particle effects). <see cref="Collect"/>
/// answers those with something to draw, by sorting order and then creation order, reusing one buffer.
/// </summary>
public sealed class RenderList
{
    private readonly ComponentRoster<Component> _members = new();
    private readonly List<Component> _drawn = [];

    private static readonly Comparison<Component> ByOrder = static (a, b) =>
    {
        int c = ((IDrawable)a).SortingOrder.CompareTo(((IDrawable)b).SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    /// <summary>Every registered drawing component, drawn or not.</summary>
    public int Count => _members.Items.Count;

    internal void Add(Component c) => _members.Add(c);

    internal void Remove(Component c) => _members.Remove(c);

    internal void Compact() => _members.Compact();

    /// <summary>The components to draw this frame, back to front. Valid until the next call.</summary>
    public ReadOnlySpan<Component> Collect()
    {
        var members = _members.Items;
        _drawn.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            if (((IDrawable)members[i]).IsDrawn)
                _drawn.Add(members[i]);
        }
        var span = CollectionsMarshal.AsSpan(_drawn);
        span.Sort(ByOrder);
        return span;
    }
}
