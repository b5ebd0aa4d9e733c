namespace Vexa;

/// <summary>A flip-book shown on the sprite renderer of its own object.</summary>
public class SpriteAnimation : SimpleAnimation
{
    private SpriteRenderer? _spriteRenderer;

    /// <summary>The sprite renderer on this object, found on first use and kept.</summary>
    public SpriteRenderer? spriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void OnFrameChange() => spriteRenderer!.sprite = Frames[currentFrame];
}
