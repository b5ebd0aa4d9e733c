namespace Tunara.Platform;

/// <summary>The kinds of value an animation graph's parameter holds.</summary>
public enum AnimationParameterKind
{
    Bool,
    Int,
    Float,

    /// <summary>A flag that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}
