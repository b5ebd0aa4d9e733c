/*
 * Checks the packaging metadata with outside validators, the version string the built program
 * prints, and the properties X holds for its live window. The version in Directory.Build.props
 * feeds two checks: it fills the metainfo template before validation, and the program's own output
 * has to match it. Outside commands go through ProcessGroup with a time limit, and the assertions
 * then work on the text they wrote. Where a tool is missing the test is skipped, either by the
 * attribute before the body starts or by a check at the top of the body.
 */
namespace Tunara.EndToEnd;

/// <summary>The Linux packaging files as a distribution's tools read them, and the version the program gives.</summary>
public class PackagingFileTests
{
    private static readonly string Packaging = Path.Combine(Tunara.Testing.Repo.Root, "tools", "packaging");

    private static string Version() =>
        System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(Tunara.Testing.Repo.Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    /// <summary>
    /// Callers compare Code with 0, which a null fails just as a non-zero code does.
    /// </summary>
    private static (int? Code, string Out) Run(string program, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("tunara-packaging").FullName;
        try
        {
            using var p = new ProcessGroup(program, args, null, Path.Combine(dir, "out"), Path.Combine(dir, "err"));
            var code = p.Wait(TimeSpan.FromSeconds(60));
            // The return value is built and the process disposed before the finally block deletes
            // the folder holding out and err. Standard error follows standard output, so the two
            // are not interleaved.
            return (code, p.Stdout() + p.Stderr());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [ToolFact("appstreamcli", "appstream")]
    public void The_metainfo_is_valid_AppStream_with_the_id_of_the_desktop_entry()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tunara-metainfo").FullName, "games.tunara.Tunara.metainfo.xml");
        File.WriteAllText(file, File.ReadAllText(Path.Combine(Packaging, "games.tunara.Tunara.metainfo.xml")).Replace("@VERSION@", Version()).Replace("@DATE@", "2027-01-02"));
        // With --no-net the validator fetches no URLs, so the result does not depend on a
        // connection.
        var (code, output) = Run("appstreamcli", "validate", "--no-net", "--explain", file);
        Assert.True(code == 0, output);
        // The tags are searched for besides the exit code, so a warning fails the test even where
        // the tool returns 0.
        Assert.DoesNotContain("W:", output);
        Assert.DoesNotContain("E:", output);
        var text = File.ReadAllText(file);
        Assert.Contains("<id>games.tunara.Tunara</id>", text);
        Assert.Contains("<launchable type=\"desktop-id\">games.tunara.Tunara.desktop</launchable>", text);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_is_valid_and_names_the_icon_and_window_class_of_the_game()
    {
        var file = Path.Combine(Packaging, "games.tunara.Tunara.desktop");
        var (code, output) = Run("desktop-file-validate", file);
        Assert.True(code == 0 && output.Trim().Length == 0, output);
        var text = File.ReadAllText(file);
        // The newline ends the match: a value such as games.tunara.Tunara.png would not pass.
        Assert.Contains("Icon=games.tunara.Tunara\n", text);
        Assert.Contains("StartupWMClass=Tunara\n", text);
    }

    [Fact]
    public void The_program_gives_the_version_of_Directory_Build_props_and_logs_it_first()
    {
        var (code, output) = Run(Tools.App, "--version");
        Assert.Equal(0, code);
        // Escape keeps the dots literal, so 1.2 cannot match 1x2. As output includes standard
        // error, stray text there fails too.
        Assert.Matches($@"^Tunara {System.Text.RegularExpressions.Regex.Escape(Version())}( \(commit [0-9a-f]+\))?\n$", output);

        using var run = new AppRun();
        Assert.True(run.Run(["--headless", "--no-audio", "--frames", "2"], window: false) == 0, run.Report);
        // Trim drops the newline so that " on " can follow directly; a commit suffix, if printed,
        // must be in the log line too.
        Assert.StartsWith(output.Trim() + " on ", run.Log.Split('\n')[0][15..]);
    }
}

/// <summary>A test that needs a program of a Debian package; skipped, naming the package, where it is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string program, string package)
    {
        if (Tools.Find(program) is null)
            Skip = $"{program} not found: install the Debian package {package}";
    }
}

/// <summary>What the desktop sees of the running window: the class the desktop entry names, and the icon set at start.</summary>
public class WindowIdentityTests
{
    [WindowFact]
    public void The_window_has_the_class_of_the_desktop_entry_and_its_own_icon()
    {
        Skipped.If(Tools.Find("xprop") is null || Tools.Find("xdotool") is null, "xprop or xdotool not found: install the Debian packages x11-utils xdotool");
        using var run = new AppRun();
        var found = Path.Combine(run.Root, "xprop.txt");
        // The window is looked up once it maps, by its title, and read once its icon is there (or the
        // game, running for three seconds, has ended).
        var script = "\"$0\" --data-dir \"$1\" --scene MHome --no-audio --seconds 3 & app=$!; "
            + "id=$(xdotool search --sync --name '^Tunara$' | head -1); "
            + "while kill -0 $app 2>/dev/null && ! xprop -id \"$id\" -notype 32c _NET_WM_ICON | grep -q ', '; do sleep 0.05; done; "
            + "xprop -id \"$id\" -notype 8s WM_CLASS 32c _NET_WM_ICON > \"$2\"; wait";
        // After the script, sh takes the arguments as $0 (program), $1 (data folder) and $2
        // (result file), so paths need no quoting inside it. The final wait keeps the virtual
        // display up until the game ends.
        using var p = new ProcessGroup("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, Tools.App, run.DataFolder, found],
            new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(run.Root, "no-pulse") },
            Path.Combine(run.Root, "out"), Path.Combine(run.Root, "err"));
        Assert.Equal(0, p.Wait(TimeSpan.FromSeconds(60)));
        var props = File.ReadAllText(found);
        var entry = File.ReadAllText(Path.Combine(Tunara.Testing.Repo.Root, "tools", "packaging", "games.tunara.Tunara.desktop"));
        var wmClass = entry.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // WM_CLASS holds an instance name and a class name, and both must equal the entry's value.
        Assert.Contains($"WM_CLASS = \"{wmClass}\", \"{wmClass}\"", props);
        // Width, height and then the pixels (xprop shows the first few): an icon of some size, not an empty property.
        var icon = props.Split('\n').Single(l => l.StartsWith("_NET_WM_ICON = ", StringComparison.Ordinal))["_NET_WM_ICON = ".Length..].Split(", ");
        // The length test comes first, so a short list fails with the message instead of an index
        // error.
        Assert.True(icon.Length > 2 && int.Parse(icon[0]) >= 16 && int.Parse(icon[1]) >= 16, string.Join(", ", icon.Take(8)));
    }
}
