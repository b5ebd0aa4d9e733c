namespace Tunara.EndToEnd;

/// <summary>A test of the real window and its sound; skipped, naming the packages, where Xvfb or PulseAudio is missing. A running test that finds it cannot judge skips itself with <see cref="Skipped.If"/>.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Tunara.EndToEnd.SkippableFactDiscoverer", "EndToEnd")]
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (Tools.SoundMissing is { } why)
            Skip = why;
    }
}
