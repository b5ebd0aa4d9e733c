namespace Tunara.Platform;

/// <summary>
/// A state machine for <see cref="Animator"/>s, read from a JSON file of the resource folder
/// (e.g. animations/lane.json): parameters, states with clips, and the transitions between them.
/// One graph is shared by every animator that names it; the per-object state lives in the animator.
/// </summary>
public sealed class AnimationGraph : IAsset
{
    internal AnimationGraph(string file, string? assetPath)
    {
        File = file;
        AssetPath = assetPath;
    }

    /// <inheritdoc/>
    public string? AssetPath { get; }

    /// <summary>The file the graph was read from, for messages.</summary>
    public string File { get; }

    internal AnimationParameter[] Parameters = [];
    internal Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    internal AnimationState[] States = [];
    internal int DefaultState;
    internal AnimationTransition[] AnyTransitions = [];
    internal AnimationChannel[] Channels = [];
    internal AnimationCurve[] Curves = [];

    /// <summary>The names of the graph's states, in file order.</summary>
    public IEnumerable<string> StateNames => States.Select(s => s.Name);

    internal int StateIndexOf(string name) => Array.FindIndex(States, s => s.Name == name);

    /// <summary>Reads the graph at a resource path (without ".json"); null when there is no such file.</summary>
    internal static AnimationGraph? Load(ResourceCache resources, string path)
    {
        var file = resources.FindFile(path, ".json");
        if (file is null)
            return null;
        var root = SceneFiles.Parse(file, ResourceFile.Read(file));
        return new AnimationGraphReader(file).Read(root, path);
    }

    public override string ToString() => AssetPath ?? File;
}
