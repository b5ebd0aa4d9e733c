namespace Tunara.Platform;

/// <summary>What the keys of a curve hold; numbers, colours and vectors blend, the rest step.</summary>
internal enum AnimationValueKind
{
    Number,
    Bool,
    Color,
    Vector,
    Asset,
}
