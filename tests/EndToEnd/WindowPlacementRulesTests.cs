namespace Tunara.EndToEnd;

public class WindowPlacementRulesTests
{
    // The window's place is read under the rules of every other JSON file: a hand-edited one keeps working.
    [Fact]
    public void A_hand_edited_window_file_with_comments_and_a_trailing_comma_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("tunara-window-rules");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "window.json"), "{\"x\": 40, \"y\": 30, /* moved */ \"width\": 540, \"height\": 960,}\n");
            var placement = Tunara.App.WindowPlacement.Load(folder.FullName, out var problem);
            Assert.Null(problem);
            Assert.Equal(new Tunara.App.WindowPlacement(40, 30, 540, 960), placement);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
