/*
 * Checks DataFolders.Resolve row by row against a table of platforms and variable values. Resolve
 * gets its variables through a lookup into a dictionary, so the test process's own environment
 * plays no part.
 */
namespace Tunara.Platform.Tests;

/// <summary>Where the data folder is found: never from the working folder.</summary>
public class DataFolderPathTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME is passed over in favour of HOME, while an absolute one is enough
    /// without HOME. The folder need not exist, as "/no/such" shows.
    /// </summary>
    public static TheoryData<RuntimePlatform, string?, string?, string?, string?> Cases => new()
    {
        // platform, HOME, XDG_DATA_HOME / APPDATA, folder (the variable's part | what is joined to it), problem
        { RuntimePlatform.Linux, "/home/ada", null, "/home/ada|.local/share/Tunara", null },
        { RuntimePlatform.Linux, "/no/such", null, "/no/such|.local/share/Tunara", null },
        { RuntimePlatform.Linux, "/home/ada", "/data", "/data|Tunara", null },
        { RuntimePlatform.Linux, "/home/ada", "rel/data", "/home/ada|.local/share/Tunara", null },
        { RuntimePlatform.Linux, null, "/data", "/data|Tunara", null },
        { RuntimePlatform.Linux, null, null, null, "HOME is not set" },
        { RuntimePlatform.Linux, "", "", null, "HOME is not set" },
        { RuntimePlatform.Linux, "relhome", null, null, "HOME is 'relhome', not an absolute path" },
        { RuntimePlatform.Linux, "relhome", "rel/data", null, "HOME is 'relhome', not an absolute path" },
        { RuntimePlatform.MacOS, "/Users/ada", "/data", "/Users/ada|Library/Application Support/Tunara", null },
        { RuntimePlatform.MacOS, "./ada", null, null, "HOME is './ada', not an absolute path" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_comes_from_an_absolute_home_or_there_is_none(RuntimePlatform platform, string? home, string? other, string? folder, string? problem)
    {
        // Splitting at the bar and then at each slash lets Path.Combine use this system's
        // separator: "/data|Tunara" becomes "/data" joined with "Tunara". A null folder fails the
        // pattern and expects null.
        var expected = folder?.Split('|') is [var root, var rest] ? Path.Combine([root, .. rest.Split('/')]) : null;
        // The third column goes under both names, so the macOS row with "/data" shows that neither
        // is used there.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = other, ["APPDATA"] = other };
        Assert.Equal(expected, DataFolders.Resolve(platform, n => env.GetValueOrDefault(n), out var why));
        Assert.Equal(problem, why);
    }
}
