namespace Tunara.Platform;

/// <summary>
/// One animated member of a graph, shared by every clip that animates it: the child path below the
/// animator's object, the component name ("" for the object's active flag) and the member path.
/// </summary>
internal sealed class AnimationChannel(string path, string component, string member, AnimationValueKind kind, string source)
{
    public readonly string Path = path;
    public readonly string Component = component;
    public readonly string Member = member;
    public readonly AnimationValueKind Kind = kind;

    /// <summary>Where the first curve of this channel stands in the file, for messages.</summary>
    public readonly string Source = source;

    public bool IsActiveFlag => Component.Length == 0;

    public bool Blends => Kind is AnimationValueKind.Number or AnimationValueKind.Color or AnimationValueKind.Vector;
}
