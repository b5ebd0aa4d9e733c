namespace Tunara.EndToEnd;

/// <summary>A test of the real window and its sound; skipped, naming the packages, where Xvfb or PulseAudio is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (Tools.SoundMissing is { } why)
            Skip = why;
    }
}
