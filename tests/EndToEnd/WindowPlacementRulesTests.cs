namespace Tunara.EndToEnd;

public class WindowPlacementRulesTests
{
    // The window's place is read under the rules of every other JSON file: a hand-edited one keeps working;
    // one that is not an object of the four numbers is passed over, with the reason.
    [Theory]
    [InlineData("{\"x\": 40, \"y\": 30, /* moved */ \"width\": 540, \"height\": 960,}\n", true)]
    [InlineData("{\"x\": 1, \"y\": 30, \"width\": 540, \"height\": 960, \"x\": 40, \"note\": {\"a\": [1, 2]}}", true)]
    [InlineData("{\"x\": 40, \"y\": 30, \"width\": 540}", false)]
    [InlineData("{\"x\": \"40\", \"y\": 30, \"width\": 540, \"height\": 960}", false)]
    [InlineData("{\"x\": 40, \"y\": 30, \"width\": 540, \"height\": 960} {}", false)]
    [InlineData("[40, 30, 540, 960]", false)]
    [InlineData("{\"x\": 40, \"y\": 30, \"width\": 540, \"height\": 9600000000}", false)]
    public void The_window_file_is_read_under_the_rules_of_every_json_file(string text, bool read)
    {
        var folder = Directory.CreateTempSubdirectory("tunara-window-rules");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "window.json"), text);
            var placement = Tunara.App.WindowPlacement.Load(folder.FullName, out var problem);
            Assert.Equal(read, problem is null);
            Assert.Equal(read ? new Tunara.App.WindowPlacement(40, 30, 540, 960) : null, placement);
            if (!read)
                Assert.Contains("could not be read", problem);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
