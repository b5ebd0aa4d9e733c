namespace Vexa;

/// <summary>Helpers over arrays and sequences.</summary>
public static class Array
{
    /// <summary>Sets every slot to <paramref name="dflt"/> in place and hands the same array back.</summary>
    public static T[] clear<T>(T[] value, T dflt)
    {
        System.Array.Fill(value, dflt);
        return value;
    }

    /// <summary>An element drawn uniformly from the sequence; an empty sequence is an out-of-range error.</summary>
    public static T GetRandomElement<T>(IEnumerable<T> ar)
    {
        int index = Random.Range(0, ar.Count());
        int i = 0;
        foreach (var item in ar)
        {
            if (i++ == index)
                return item;
        }
        throw new ArgumentOutOfRangeException(nameof(ar), "the sequence has no elements to draw from");
    }

    /// <summary>Calls <paramref name="callback"/> for each element in order.</summary>
    public static void forEach<T>(IEnumerable<T> ar, Action<T> callback)
    {
        foreach (var item in ar)
            callback(item);
    }

    /// <summary>Calls <paramref name="callback"/> for each element in order with its 0-based index.</summary>
    public static void forEach<T>(IEnumerable<T> ar, Action<T, int> callback)
    {
        int i = 0;
        foreach (var item in ar)
            callback(item, i++);
    }
}
