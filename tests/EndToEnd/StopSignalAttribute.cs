using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Tunara.EndToEnd;

/// <summary>
/// One stop signal, by its name and Linux number, as a row of a theory. The row is skipped, saying why,
/// off Linux and where this test process inherited the signal ignored (the tests started under
/// <c>nohup</c>): the app it starts inherits the ignore too and rightly keeps it, so the signal cannot
/// stop it, and the test could only time out.
/// </summary>
public sealed class StopSignalAttribute : DataAttribute
{
    private readonly string _name;

    public StopSignalAttribute(string name, int number)
    {
        _name = name;
        if (!OperatingSystem.IsLinux())
            Skip = "the stop signals are sent through a Linux shell";
        else if (IsIgnored(number))
            Skip = $"SIG{name} is ignored in this test process (inherited: the tests were started under nohup or with the signal ignored), so the app it starts ignores it too, as it should; run the tests without that to judge it";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_name]];

    /// <summary>Whether signal <paramref name="number"/> is ignored in this process, from the SigIgn mask of /proc/self/status.</summary>
    public static bool IsIgnored(int number)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) >> (number - 1) & 1) == 1;
        }
        return false;
    }
}
