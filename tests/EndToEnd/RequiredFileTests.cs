namespace Tunara.EndToEnd;

/// <summary>The app refuses to start, with status 2 and the file and place named, when a file it cannot start without is malformed.</summary>
public class RequiredFileTests
{
    [Theory]
    [InlineData("scenes/build.json", "{\"scenes\": [\"Demo\" \"Boot\"]}", "line 1, column ")]
    [InlineData("scenes/build.json", "{\"scenes\": \"Demo\"}", "$: the scene list")]
    [InlineData("scenes/Boot.json", "{\"objects\": [{\"name\": 5}]}", "$.objects[0].name: expected a string")]
    [InlineData("scenes/Boot.json", "{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"NoSuchThing\"}]}]}", "$.objects[0].components[0].type: unknown component type")]
    public void A_malformed_scene_list_or_first_scene_exits_with_status_two_naming_file_and_place(string file, string content, string place)
    {
        using var run = new AppRun();
        var resources = run.ResourcesWith((file, content));
        Assert.True(run.Run(["--headless", "--frames", "5", "--resources", resources], window: false) == 2, run.Report);
        Assert.Contains($"{Path.Combine(resources, file)}: {place}", run.Stdout + run.Stderr);
        Assert.Contains(place, run.Log);
    }

    [LinuxTheory]
    [InlineData("scenes/Boot.json", "oversized", "holds 3221225472 bytes, more than the")]
    [InlineData("scenes/build.json", "folder", "is not a regular file but a folder")]
    [InlineData("scenes/MHome.json", "pipe", "is not a regular file but a device, pipe or socket")]
    public void An_unreadable_scene_file_exits_with_status_two_naming_it_never_hangs_or_crashes(string file, string form, string problem)
    {
        using var run = new AppRun();
        var resources = run.ResourcesWith((file, ""));
        var path = Path.Combine(resources, file);
        File.Delete(path);
        if (form == "oversized")
        {
            using var big = File.Create(path);
            big.SetLength(3L << 30);
        }
        else if (form == "folder")
            Directory.CreateDirectory(path);
        else
            Assert.True(Tunara.Testing.TestFiles.MakeFifo(path));
        // The bot starts in the game scene, the others in the boot scene.
        string[] args = file.EndsWith("MHome.json", StringComparison.Ordinal) ? ["--headless", "--bot", "--frames", "30"] : ["--headless", "--frames", "5"];
        Assert.True(run.Run([.. args, "--resources", resources], window: false) == 2, run.Report);
        Assert.Contains($"{path}: the file {problem}", run.Stdout + run.Stderr);
    }
}

/// <summary>A scene the game goes on to load in the middle of a run is held to the same rule as the first.</summary>
public class LaterSceneTests
{
    [Fact]
    public void A_malformed_scene_met_after_the_start_ends_the_run_with_status_two_naming_it()
    {
        using var run = new AppRun();
        var resources = run.ResourcesWith(("scenes/MHome.json", "{\"objects\": [{\"name\": 5}]}"));
        // The privacy note's Accept and play has the focus: Enter goes on to the home scene.
        var script = run.Write("accept.txt", "0.5 key tap Enter\n");
        Assert.True(run.Run(["--headless", "--seconds", "8", "--input-script", script, "--resources", resources], window: false) == 2, run.Report);
        Assert.Contains($"{Path.Combine(resources, "scenes/MHome.json")}: $.objects[0].name: expected a string", run.Stdout + run.Stderr);
    }
}
