namespace Tunara.EndToEnd;

/// <summary>A test of what the app does with a Linux environment (HOME, pipes, sparse files); skipped on other systems.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "this test needs Linux";
    }
}
