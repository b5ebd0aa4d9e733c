namespace Tunara.Platform;

/// <summary>One test of a transition against a parameter, resolved to the parameter's index at load.</summary>
internal readonly struct AnimationCondition(int parameter, ConditionMode mode, float value)
{
    public readonly int Parameter = parameter;
    public readonly ConditionMode Mode = mode;
    public readonly float Value = value;

    public bool Holds(float current) => Mode switch
    {
        ConditionMode.If => current != 0,
        ConditionMode.IfNot => current == 0,
        ConditionMode.Equals => current == Value,
        ConditionMode.NotEqual => current != Value,
        ConditionMode.Greater => current > Value,
        ConditionMode.Less => current < Value,
        _ => false,
    };
}
