/*
 * Starts the built app headless as a process of its own and checks how it ends: its exit status,
 * what it prints and what it leaves on disk. Each test works in a fresh AppRun and prepares the
 * obstacle first, be it a signal, a held lock, an odd home or damaged resources. Status 0 stands
 * for a run that ended in order, 2 for a start that was refused. The tests of unusable files take
 * their cases from a table and change the game's JSON through a recursive search.
 */
using System.Text.Json.Nodes;
using Tunara.Platform;

namespace Tunara.EndToEnd;

/// <summary>How the built app ends: on signals, beside another copy of itself, and on files it cannot use.</summary>
public class LifecycleTests
{
    [Theory]
    [StopSignal("TERM", 15)]
    [StopSignal("HUP", 1)]
    public void A_stop_signal_ends_the_run_as_closing_the_window_does(string signal)
    {
        using var run = new AppRun();
        // The shell starts the game, waits until it plays, signals it and hands on its status.
        var log = Path.Combine(run.DataFolder, "tunara.log");
        // The last "sh" becomes $0, so the arguments after the wrapper arrive as "$@". The loop
        // polls up to 300 times, 0.1 s apart, and signals even if the log line never came. The
        // shell's wait gives 128 plus the signal's number for a process the signal killed (143 for
        // TERM), so a 0 means the app caught it and ended by itself.
        string[] wrapper = ["sh", "-c", $"\"$@\" & pid=$!; for i in $(seq 300); do grep -q 'Tunara starting' '{log}' 2>/dev/null && break; sleep 0.1; done; sleep 1; kill -{signal} $pid; wait $pid", "sh"];
        // The run is far longer than the test, so only the signal can end it.
        var status = run.Run(["--headless", "--bot", "--fps", "60", "--seconds", "100000"], window: false, wrapper: wrapper);

        Assert.True(status == 0, run.Report);
        // The bot's summary and the saved settings show that the ending ran its course, which the
        // status alone would not.
        Assert.Contains("bot: weeks completed", run.Stdout);
        Assert.Contains("\"enableMusic\":true", File.ReadAllText(Path.Combine(run.DataFolder, "(Vexa.Audio+Data).ea")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_exits_2_and_leaves_the_first_ones_log()
    {
        using var run = new AppRun();
        var log = Path.Combine(run.DataFolder, "tunara.log");
        File.WriteAllText(log, "the first copy's log\n");
        // This test process stands for the first copy: it holds the folder's lock as the game does.
        using (var first = DataFolderLock.TryTake(run.DataFolder, out bool inUse, out var refusal))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            Assert.Null(refusal);
            // Run inside the using block, while the lock is still held.
            Assert.True(run.Run(["--headless", "--frames", "5"], window: false) == 2, run.Report);
        }
        Assert.Contains($"Tunara is already running on the data folder {run.DataFolder}", run.Stderr);
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));
        // With the lock released the same command succeeds, so the held lock was what stopped it.
        Assert.True(run.Run(["--headless", "--frames", "5"], window: false) == 0, run.Report);
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_in_a_writable_folder_stops_the_start_saying_why()
    {
        using var run = new AppRun();
        // A folder under the lock file's name cannot be opened as a file, though the data folder
        // around it stays writable.
        var planted = Directory.CreateDirectory(Path.Combine(run.DataFolder, DataFolderLock.FileName)).FullName;

        Assert.True(run.Run(["--headless", "--frames", "5"], window: false) == 2, run.Report);
        Assert.Contains($"error: {planted} cannot be taken as the data folder's lock (", run.Stderr);
        Assert.Contains("Tunara does not start without it", run.Stderr);
        // The refusal comes before a log is begun.
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "tunara.log")));
    }

    [LinuxTheory]
    [InlineData("relhome", 2)]
    [InlineData("", 2)]
    [InlineData("/ABS/home", 0)]
    public void The_data_folder_comes_from_an_absolute_home_never_from_the_working_folder(string home, int status)
    {
        using var run = new AppRun();
        var work = Directory.CreateDirectory(Path.Combine(run.Root, "work")).FullName;
        // Attribute values are constants, so /ABS stands in for the run's root, known only now.
        home = home.Replace("/ABS", run.Root, StringComparison.Ordinal);
        // XDG_DATA_HOME is empty, which leaves HOME to decide the data folder.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "", ["PULSE_SERVER"] = "unix:" + Path.Combine(run.Root, "no-pulse") };
        using var p = new ProcessGroup(Tools.App, ["--headless", "--frames", "5"], env, Path.Combine(run.Root, "out.txt"), Path.Combine(run.Root, "err.txt"), work);
        var code = p.Wait(TimeSpan.FromSeconds(90));
        var report = $"exit {code}\n{p.Stdout()}\n{p.Stderr()}";

        Assert.True(code == status, report);
        // A relative home resolved against the working folder would leave a relhome folder here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
        if (status == 2)
            Assert.Contains(home.Length == 0 ? "there is no data folder: HOME is not set" : $"there is no data folder: HOME is '{home}', not an absolute path", p.Stderr());
        else
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Tunara", "tunara.log")), report);
    }

    /// <summary>
    /// The second value is text expected on standard error; for listWeeks and songs it is only the
    /// start of the JSON path, and the test puts the scene file's path before it.
    /// </summary>
    public static TheoryData<string, string> UnusableGameFiles() => new()
    {
        { "listWeeks", "$.objects[" },
        { "songs", "$.objects[" },
        { "template", "the template includes itself: templates/note_up -> templates/note_up" },
        { "no scene list", "scenes/build.json: $.scenes: the scene list names no scene" },
        { "unknown scene", "--scene Nowhere: no such scene in the scene list" },
    };

    [Theory]
    [MemberData(nameof(UnusableGameFiles))]
    public void Unusable_game_files_and_scenes_end_the_app_with_status_2_naming_file_and_place(string fault, string message)
    {
        using var run = new AppRun();
        var shipped = Path.Combine(Tools.AppFolder, "resources");
        string resources;
        var args = new List<string> { "--headless", "--bot", "--frames", "30" };
        switch (fault)
        {
            case "listWeeks" or "songs":
                var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "scenes", "MHome.json")))!;
                var fields = FindFields(scene, fault) ?? throw new InvalidOperationException($"no {fault} in MHome.json");
                // The object found is still part of the scene's tree, so emptying the list here
                // shows in scene.ToJsonString().
                fields[fault] = new JsonArray();
                resources = run.ResourcesWith(("scenes/MHome.json", scene.ToJsonString()));
                message = $"{Path.Combine(resources, "scenes", "MHome.json")}: {message}";
                break;
            case "template":
                var note = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "templates", "note_up.json")))!;
                note["children"]!.AsArray().Add(new JsonObject { ["template"] = "templates/note_up" });
                resources = run.ResourcesWith(("templates/note_up.json", note.ToJsonString()));
                break;
            case "no scene list":
                resources = run.ResourcesWith(("scenes/build.json", ""));
                // The list is absent rather than empty, and is still reported as naming no scene.
                File.Delete(Path.Combine(resources, "scenes", "build.json"));
                break;
            default:
                // The resources get no change here; the fault lies in the --scene argument.
                resources = run.ResourcesWith();
                args.AddRange(["--scene", "Nowhere"]);
                break;
        }
        args.AddRange(["--resources", resources]);

        Assert.True(run.Run(args, window: false) == 2, run.Report);
        Assert.Contains(message, run.Stderr);
        // The component's index depends on the shipped scene, so any number matches.
        if (fault is "listWeeks" or "songs")
            Assert.Matches($@"components\[\d+\]\.fields\.{fault}: the game needs at least one", run.Stderr);
    }

    /// <summary>
    /// Searches depth first and gives the first "fields" object that has the member, even with a
    /// null value, or null when there is none. An object's own fields are tried before its
    /// children.
    /// </summary>
    private static JsonObject? FindFields(JsonNode node, string member)
    {
        if (node is JsonObject o)
        {
            if (o["fields"] is JsonObject f && f.ContainsKey(member))
                return f;
            foreach (var (_, child) in o)
            {
                // A JSON null is a null reference in the tree, so it is skipped.
                if (child is not null && FindFields(child, member) is { } found)
                    return found;
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (child is not null && FindFields(child, member) is { } found)
                    return found;
            }
        }
        return null;
    }
}
