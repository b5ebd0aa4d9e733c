namespace Vexa;

/// <summary>A flip-book shown on the UI image of its own object.</summary>
public class ImageAnimation : SimpleAnimation
{
    private Image? _Image;

    /// <summary>The image on this object, found on first use and kept.</summary>
    public Image? Image => _Image ??= GetComponent<Image>();

    protected override void OnFrameChange() => Image!.sprite = Frames[currentFrame];
}
