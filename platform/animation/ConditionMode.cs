namespace Tunara.Platform;

/// <summary>How a transition condition compares its parameter.</summary>
internal enum ConditionMode
{
    If,
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}
