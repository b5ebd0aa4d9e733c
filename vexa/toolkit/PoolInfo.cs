using System.Text.RegularExpressions;

namespace Vexa;

/// <summary>One pool of the <see cref="Pool"/> asset: its key, how many copies start-up makes and the template.</summary>
public partial class PoolInfo
{
    /// <summary>The pool's key; only the name of a <see cref="PoolList"/> member makes it reachable.</summary>
    public string key = "";

    /// <summary>Copies made at start-up.</summary>
    public int poolAmount = 10;

    /// <summary>The template the copies are made from.</summary>
    public SceneObject? source;

    /// <summary>The key as words, for lists of pools: "DragonBullet" reads "Dragon Bullet".</summary>
    internal string Title => string.IsNullOrEmpty(key) ? "" : WordBreak().Replace(Audio.GetKey(key), "$1 $2");

    /// <summary>Fills an empty key from the template's name; the argument is not consulted.</summary>
    internal bool AutoSetName(string _)
    {
        if (string.IsNullOrEmpty(key) && source is not null)
            key = Pool.GetKey(source.Name);
        return true;
    }

    [GeneratedRegex("([a-z])([A-Z])", RegexOptions.CultureInvariant)]
    private static partial Regex WordBreak();
}
