namespace Tunara.EndToEnd;

/// <summary>A test of the real window; skipped, naming the packages, where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.WindowMissing is { } why)
            Skip = why;
    }
}
