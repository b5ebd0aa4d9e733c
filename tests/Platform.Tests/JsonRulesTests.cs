using System.Text.Json;

namespace Tunara.Platform.Tests;

/// <summary>
/// Every JSON text the engine reads takes the same rules: comments and a comma after the last member or
/// item are read, nesting beyond the limit is refused.
/// </summary>
public class JsonRulesTests
{
    public sealed class Record
    {
        public List<int> values = [];
    }

    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    // The reader's text, hand-edited, with "x" holding the payload one level below the root; true when it read.
    private static bool Read(string reader, string payload)
    {
        switch (reader)
        {
            case "scene file":
                try
                {
                    SceneFiles.Parse("t.json", System.Text.Encoding.UTF8.GetBytes($$"""{"format": 1, "objects": [], "x": {{payload}}, // a note{{"\n"}}}"""));
                    return true;
                }
                catch (SceneFileException)
                {
                    return false;
                }
            case "action table":
                using (var w = new TestWorld())
                    return w.Engine.Input.Actions.LoadJson($$"""{"format": 1, /* a note */ "actions": {"Pause": ["key:P",],}, "x": {{payload}},}""").Count == 0;
            case "engine preferences":
                {
                    // The warning of a refused file goes to this world's log, not to a test beside it.
                    using var world = new TestWorld();
                    var path = Path.Combine(world.DataFolder, "prefs.json");
                    File.WriteAllText(path, $$"""{"a": 1, "x": {{payload}}, // a note{{"\n"}}}""");
                    return new PrefsStore(path, writable: false).GetInt("a", 0) == 1;
                }
            case "field JSON":
                try
                {
                    return FieldJson.Deserialize<Record>($$"""{"values": [1, 2,], "x": {{payload}}, // a note{{"\n"}}}""")!.values.Count == 2;
                }
                catch (JsonException)
                {
                    return false;
                }
            default:
                throw new ArgumentException(reader);
        }
    }

    [Theory]
    [InlineData("scene file")]
    [InlineData("action table")]
    [InlineData("engine preferences")]
    [InlineData("field JSON")]
    public void Comments_and_trailing_commas_read_and_nesting_beyond_the_limit_is_refused(string reader)
    {
        Assert.True(Read(reader, "[1, 2,]"));
        Assert.True(Read(reader, Nested(JsonRules.MaxDepth - 1)));
        Assert.False(Read(reader, Nested(JsonRules.MaxDepth)));
    }

    [Fact]
    public void Strict_field_JSON_takes_comments_and_trailing_commas_too()
    {
        var r = FieldJson.Deserialize<Record>("""{"values": [1, 2,], /* a note */}""", strict: true)!;
        Assert.Equal([1, 2], r.values);
    }
}
