namespace Tunara.Platform;

/// <summary>A named input of a graph; bools and triggers hold 0 or 1.</summary>
internal sealed class AnimationParameter(string name, AnimationParameterKind kind, float defaultValue)
{
    public readonly string Name = name;
    public readonly AnimationParameterKind Kind = kind;
    public readonly float Default = defaultValue;
}
