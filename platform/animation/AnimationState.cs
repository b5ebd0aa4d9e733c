namespace Tunara.Platform;

/// <summary>A node of a graph: the clip it plays, how fast, and where it may go next.</summary>
internal sealed class AnimationState(string name)
{
    public readonly string Name = name;
    public AnimationClip Clip = AnimationClip.Empty;
    public float Speed = 1f;
    public bool Loop;
    public AnimationTransition[] Transitions = [];
}
