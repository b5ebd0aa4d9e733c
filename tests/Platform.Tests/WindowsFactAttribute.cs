namespace Tunara.Platform.Tests;

/// <summary>A test of a rule only Windows enforces (open files and their sharing); skipped elsewhere.</summary>
public sealed class WindowsFactAttribute : FactAttribute
{
    public WindowsFactAttribute()
    {
        if (!OperatingSystem.IsWindows())
            Skip = "only Windows refuses to rename a file another handle has open without delete sharing";
    }
}
