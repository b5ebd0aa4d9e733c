namespace Tunara.EndToEnd;

/// <summary>
/// One run of the built app: in a real window under xvfb-run (with the sound of a private PulseAudio
/// daemon when one is given) or headless, in its own data folder, every process ended afterwards.
/// </summary>
public sealed class AppRun : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public AppRun()
    {
        Root = Path.Combine(Path.GetTempPath(), "tunara-e2e", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataFolder);
    }

    public string Root { get; }
    public string DataFolder { get; }
    public int? ExitCode { get; private set; }
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    /// <summary>Variables set for the app beside the run's own (e.g. TMPDIR).</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public string Log => File.Exists(Path.Combine(DataFolder, "tunara.log")) ? File.ReadAllText(Path.Combine(DataFolder, "tunara.log")) : "";

    /// <summary>Writes a file in the run's folder and answers its path.</summary>
    public string Write(string name, string content)
    {
        var path = Path.Combine(Root, name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// A resource folder of the run's own: the shipped one, linked entry by entry, with the named files
    /// (which may lie in a subfolder, like "scenes/build.json") replaced by the given texts. Answers its path for --resources.
    /// </summary>
    public string ResourcesWith(params (string Name, string Content)[] replaced)
    {
        var folder = Path.Combine(Root, "resources");
        LinkExcept(Path.Combine(Tools.AppFolder, "resources"), folder, replaced.Select(r => r.Name).ToList());
        foreach (var (name, content) in replaced)
        {
            var target = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, content);
        }
        return folder;
    }

    /// <summary>
    /// The same, with every file of an overlay folder (relative paths kept) in place of the shipped one or beside it.
    /// </summary>
    public string ResourcesWithFolder(string overlay) =>
        ResourcesWith(Directory.GetFiles(overlay, "*", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(overlay, f).Replace('\\', '/'), File.ReadAllText(f))).ToArray());

    private static void LinkExcept(string shipped, string folder, List<string> replaced)
    {
        Directory.CreateDirectory(folder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (replaced.Contains(name))
                continue;
            var inside = replaced.Where(r => r.StartsWith(name + "/", StringComparison.Ordinal)).Select(r => r[(name.Length + 1)..]).ToList();
            if (inside.Count > 0)
                LinkExcept(entry, Path.Combine(folder, name), inside);
            else if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(Path.Combine(folder, name), entry);
            else
                File.CreateSymbolicLink(Path.Combine(folder, name), entry);
        }
    }

    public string Shot(string name) => Path.Combine(DataFolder, name);

    /// <summary>Saves the sound and music switches as the game's audio document holds them.</summary>
    public void SaveSoundSwitches(bool music, bool sound) =>
        File.WriteAllText(Path.Combine(DataFolder, "(Vexa.Audio+Data).ea"), $"{{\"enableMusic\":{(music ? "true" : "false")},\"enableSound\":{(sound ? "true" : "false")}}}");

    /// <summary>Runs the app in the window with its sound going to <paramref name="pulse"/>; answers what was recorded.</summary>
    public short[] RunRecorded(PulseServer pulse, params string[] appArgs)
    {
        pulse.StartRecording();
        Assert.True(Run(appArgs, pulse: pulse) == 0, Report);
        return pulse.StopRecording();
    }

    /// <summary>Runs the app to its end (or kills it at the time limit) with the given arguments, under
    /// <paramref name="wrapper"/> (a program and its arguments, given the app's command line) when one is given.</summary>
    public int? Run(IEnumerable<string> appArgs, bool window = true, PulseServer? pulse = null, IReadOnlyList<string>? wrapper = null)
    {
        var args = new List<string>();
        string program;
        if (window)
        {
            program = "xvfb-run";
            args.AddRange(["-a", "-s", "-screen 0 1280x1024x24", Tools.App]);
        }
        else
            program = Tools.App;
        args.AddRange(["--data-dir", DataFolder]);
        args.AddRange(appArgs);
        var env = pulse?.Environment ?? new Dictionary<string, string>
        {
            // Without a daemon of our own the app must not find one of the machine's.
            ["PULSE_SERVER"] = "unix:" + Path.Combine(Root, "no-pulse"),
        };
        env["XDG_DATA_HOME"] = Path.Combine(Root, "xdg");
        foreach (var (k, v) in Environment)
            env[k] = v;
        if (wrapper is { Count: > 0 })
        {
            args.Insert(0, program);
            args.InsertRange(0, wrapper.Skip(1));
            program = wrapper[0];
        }
        using var p = new ProcessGroup(program, args, env, Path.Combine(Root, "stdout.txt"), Path.Combine(Root, "stderr.txt"));
        ExitCode = p.Wait(Limit);
        Stdout = p.Stdout();
        Stderr = p.Stderr();
        return ExitCode;
    }

    /// <summary>A figure the run printed as a "NAME value" line (--frame-stats), or null when it printed none.</summary>
    public double? Figure(string name)
    {
        var line = Stdout.Split('\n').SingleOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        return line is null ? null : double.Parse(line[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Everything the run printed and logged, for failure messages.</summary>
    public string Report => $"exit {ExitCode?.ToString() ?? "(killed at the time limit)"}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}\n--- log\n{Log}";

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
