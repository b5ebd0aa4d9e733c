using Vexa;

namespace Tunara.SaveCrashChild;

/// <summary>
/// The document the child rewrites. Every field follows from <see cref="version"/>, so a reader can tell
/// a whole document from one stitched together from two writes.
/// </summary>
public sealed class CrashDocument : Serializable
{
    public int version;
    public string payload = "";
    public List<int> marks = [];
    public int tail;

    public CrashDocument() => Become(0);

    /// <summary>Sets every field to what the given version holds. The size changes with the version, so a
    /// file cut short or left over from a longer write cannot pass for a whole one.</summary>
    public void Become(int v)
    {
        version = v;
        int length = 2_000 + (int)((uint)v * 2_654_435_761u % 60_000);
        payload = string.Create(length, v, static (span, seed) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)('a' + (i * 31 + seed) % 26);
        });
        marks = [.. Enumerable.Range(0, v % 50).Select(i => i * v)];
        tail = ~v;
    }

    /// <summary>Why this document is not the whole version it claims to be, or null when it is.</summary>
    public string? Fault()
    {
        var expected = new CrashDocument();
        expected.Become(version);
        if (payload != expected.payload)
            return $"version {version}: the payload ({payload.Length} chars) is not that version's ({expected.payload.Length} chars)";
        if (!marks.SequenceEqual(expected.marks))
            return $"version {version}: the marks are not that version's";
        if (tail != expected.tail)
            return $"version {version}: the tail is {tail}, not {expected.tail}";
        return null;
    }
}
