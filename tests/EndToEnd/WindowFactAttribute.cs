namespace Tunara.EndToEnd;

/// <summary>A test of the real window; skipped, naming the packages, where Xvfb is missing. A running test that finds it cannot judge skips itself with <see cref="Skipped.If"/>.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Tunara.EndToEnd.SkippableFactDiscoverer", "EndToEnd")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.WindowMissing is { } why)
            Skip = why;
    }
}
