/*
 * Feeds a song's tempo file and a quoted replay name, both with JSON extras that a strict parser
 * rejects, to the game's readers and compares the parsed values.
 */
namespace Game.Tests;

/// <summary>The game's own JSON readers take the engine's rules: comments and a trailing comma read.</summary>
public class JsonRulesTests
{
    [Fact]
    public void A_songs_tempo_file_and_a_replays_quoted_name_read_with_comments_and_trailing_commas()
    {
        var folder = Directory.CreateTempSubdirectory("tunara-json-rules");
        // The finally block removes the temporary folder even when the assertion fails.
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "song.json"), "{\n  // measured by ear\n  \"tempo\": 132,\n  \"downbeat\": 0.25,\n}\n");
            Assert.Equal(new SongGrid(132, 0.25f), SongLibrary.Grid(new SongInfo("Mine", 60, 0) { Folder = folder.FullName }));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
        Assert.Equal("Lantern Drift", ReplayFile.Unquote("\"Lantern Drift\" /* kept */"));
    }
}
