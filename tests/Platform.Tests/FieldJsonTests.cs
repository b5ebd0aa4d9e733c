/*
 * Fixes the JSON form that FieldJson gives to a record with a base class, vectors, lists, an enum
 * and a nested object, and how such text is read back. Record's defaults are mostly distinct,
 * non-zero values, so a default that was kept can be told from a value that was reset.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class FieldJsonTests
{
    public class BaseRecord
    {
        public int id = 1;
        public bool on;
    }

    public class Record : BaseRecord
    {
        public string name = "n";
        public Vector3 at = new(1, 2.5f, -3);
        public Vector2 size = new(4, 5);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = new(1, 0.5f, 0, 1);
        public List<int> values = [1, 2];
        public float[] weights = [0.25f];
        public LogLevel level = LogLevel.Error;
        public Inner inner = new();
        /// <summary>
        /// Private without the Stored attribute, so it is not written, whereas "kept" below is
        /// private too but carries it. The properties are left out, even the public settable one.
        /// </summary>
        private int hidden = 9;
        [Stored] private int kept = 4;
        public int Property { get; set; } = 5;
        public int Hidden => hidden;
        public int Kept => kept;
    }

    public class Inner
    {
        public string? label = null;
    }

    /// <summary>
    /// Compares the whole text, so order, spacing and number format all count. The enum is written
    /// as its number, 2 for Error.
    /// </summary>
    [Fact]
    public void Stored_fields_are_written_compact_in_declaration_order_base_class_first()
    {
        var json = FieldJson.Serialize(new Record());
        Assert.Equal(
            """{"id":1,"on":false,"name":"n","at":{"x":1,"y":2.5,"z":-3},"size":{"x":4,"y":5},"turn":{"x":0,"y":0,"z":0,"w":1},"tint":{"r":1,"g":0.5,"b":0,"a":1},"values":[1,2],"weights":[0.25],"level":2,"inner":{"label":null},"kept":4}""",
            json);
    }

    [Fact]
    public void Reading_back_gives_the_same_fields_and_missing_members_keep_their_defaults()
    {
        var r = FieldJson.Deserialize<Record>("""{"on":true,"at":{"x":7},"values":[3],"level":"Warning","unknown":1}""")!;
        Assert.True(r.on);
        // Inside a vector a missing member becomes 0, not the field's default: {"x":7} gives (7,
        // 0, 0) although the default is (1, 2.5, -3). Fields missing from the record itself keep
        // theirs.
        Assert.Equal(new Vector3(7, 0, 0), r.at);
        Assert.Equal([3], r.values);
        // An enum is also accepted by name, although it is written as a number.
        Assert.Equal(LogLevel.Warning, r.level);
        Assert.Equal("n", r.name);
        Assert.Equal(4, r.Kept);
        // The same unknown member that was ignored above is an error in strict mode.
        Assert.Throws<System.Text.Json.JsonException>(() => FieldJson.Deserialize<Record>("""{"unknown":1}""", strict: true));
    }
}
