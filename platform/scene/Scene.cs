namespace Tunara.Platform;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for scenes made at run time and the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    public override string ToString() => Name;
}
