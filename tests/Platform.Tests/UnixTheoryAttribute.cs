namespace Tunara.Platform.Tests;

/// <summary>A table of cases some of which need what only Unix has (pipes, /dev/zero); skipped elsewhere.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "named pipes and /dev/zero are Unix's";
    }
}
