namespace Tunara.EndToEnd;

/// <summary>The app refuses to start, with status 2 and the file and place named, when a file it cannot start without is malformed.</summary>
public class RequiredFileTests
{
    [Theory]
    [InlineData("scenes/build.json", "{\"scenes\": [\"Demo\",]}", "line 1, column ")]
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
}
