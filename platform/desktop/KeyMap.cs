using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>Raylib's keyboard keys for each engine key, and back.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>Every engine key that has a raylib key, in enum order.</summary>
    public static ReadOnlySpan<(Key Key, KeyboardKey Raylib)> All => Pairs;

    /// <summary>The raylib key of an engine key; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Pairs)
        {
            if (k == key)
                return r;
        }
        return KeyboardKey.Null;
    }

    /// <summary>The engine key of a raylib key, or <see cref="Key.None"/> when the engine does not know it.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        foreach (var (k, r) in Pairs)
        {
            if (r == key)
                return k;
        }
        return Key.None;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return [.. list];
    }
}
