using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>
/// The debug lines of one engine. A line lives for the frame it was drawn in, or for its seconds
/// of real time when that is longer. Beyond <see cref="Capacity"/> lines at once further lines are dropped.
/// </summary>
public sealed class DebugLines
{
    /// <summary>Most lines kept at once; a runaway caller cannot grow the list without bound.</summary>
    public const int Capacity = 4096;

    private readonly Clock _clock;
    private readonly List<DebugLine> _lines = new(64);
    private long _prunedFrame = -1;
    private bool _warned;

    internal DebugLines(Clock clock) => _clock = clock;

    /// <summary>Lines dropped because the list was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>The lines to draw this frame.</summary>
    public ReadOnlySpan<DebugLine> Current
    {
        get
        {
            Prune();
            return CollectionsMarshal.AsSpan(_lines);
        }
    }

    internal void Add(in DebugLine line)
    {
        Prune();
        if (_lines.Count >= Capacity)
        {
            Dropped++;
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"more than {Capacity} debug lines at once; further lines are dropped");
            }
            return;
        }
        _lines.Add(line);
    }

    // Expiry happens on the first use in a frame, so lines drawn late in a frame still reach that frame's picture.
    private void Prune()
    {
        long frame = _clock.Frame;
        if (frame == _prunedFrame)
            return;
        _prunedFrame = frame;
        double now = _clock.RealTime;
        var span = CollectionsMarshal.AsSpan(_lines);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Frame >= frame || span[i].Until > now)
                span[kept++] = span[i];
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }
}
