namespace Tunara.Platform;

/// <summary>A move from one state (or from any state) to another, taken when every condition holds.</summary>
internal sealed class AnimationTransition
{
    /// <summary>Index of the source state; -1 for a transition from any state.</summary>
    public int From;
    public int To;
    public AnimationCondition[] Conditions = [];
    public bool HasExitTime;

    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime = 1f;

    /// <summary>Seconds over which numeric values cross-fade from the old pose.</summary>
    public float Duration;
}
