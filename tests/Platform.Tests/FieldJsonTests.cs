/*
 * Compares FieldJson with fixed texts and with System.Text.Json's own serializer running on
 * FieldJson's options. Record and Wide supply the kinds of field to cover: numbers, vectors,
 * colours, enums, lists, arrays, nested classes and structs. The theory sends each JSON text down
 * both paths and reduces each result to a string, so a value and a failure are compared in the
 * same way.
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

    /// <summary>
    /// Public fields and the private field marked Stored appear in the expected text; the unmarked
    /// private field and the properties do not.
    /// </summary>
    public class Record : BaseRecord
    {
        public string name = "n";
        public Vector3 at = new(1, 2.5f, -3);
        public Vector2 size = new(4, 5);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = new(1, 0.5f, 0, 1);
        public List<int> values = [1, 2];
        public float[] weights = [0.25f];
        /// <summary>
        /// Written as the number 2, while reading also accepts a name such as "Warning".
        /// </summary>
        public LogLevel level = LogLevel.Error;
        public Inner inner = new();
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
        // The vector is built anew and does not start from the field's default (1, 2.5, -3), so
        // the y and z missing from the text become 0. A member missing from the record itself
        // keeps its default, as name does.
        Assert.Equal(new Vector3(7, 0, 0), r.at);
        Assert.Equal([3], r.values);
        Assert.Equal(LogLevel.Warning, r.level);
        Assert.Equal("n", r.name);
        Assert.Equal(4, r.Kept);
        // The unknown member that was skipped above is an error once strict is set.
        Assert.Throws<System.Text.Json.JsonException>(() => FieldJson.Deserialize<Record>("""{"unknown":1}""", strict: true));
    }

    public struct Pair
    {
        public float a;
        /// <summary>
        /// Bounds the accepted numbers: the cases read 255 into it and try 256, one past its range.
        /// </summary>
        public byte b;
    }

    public class Wide
    {
        /// <summary>
        /// The case value 9007199254740993 is 2^53 + 1, which a double cannot hold, so reading it
        /// by way of a double would give a different number.
        /// </summary>
        public long big;
        public double precise;
        public Pair pair;
        public Pair[] pairs = [];
        public List<Inner?> inners = [];
        public Quaternion turn;
        public LogLevel level;
    }

    // Plain values read straight from the document, and written without the serializer's contracts,
    // must be what the serializer reads and writes to the byte; everything else must fail with the
    // serializer's own exception and message.
    [Theory]
    [InlineData(typeof(Record), """{"id":1,"on":false,"name":"n","at":{"x":1,"y":2.5,"z":-3},"size":{"x":4,"y":5},"turn":{"x":0,"y":0,"z":0,"w":1},"tint":{"r":1,"g":0.5,"b":0,"a":1},"values":[1,2],"weights":[0.25],"level":2,"inner":{"label":null},"kept":4}""")]
    [InlineData(typeof(Record), """{"level":"Warning","name":null,"inner":null,"at":{"z":2,"x":1,"x":3},"weights":[1e-3,-0]}""")]
    [InlineData(typeof(Record), """{"weights":["NaN","-Infinity"],"at":{"x":"Infinity"}}""")]
    [InlineData(typeof(Record), """{"unknown":1}""")]
    [InlineData(typeof(Record), """{"id":1.5}""")]
    [InlineData(typeof(Record), """{"id":"1"}""")]
    [InlineData(typeof(Record), """{"level":""}""")]
    [InlineData(typeof(Record), """{"level":"1"}""")]
    [InlineData(typeof(Record), """{"level":"Nope"}""")]
    [InlineData(typeof(Record), """{"level":7}""")]
    [InlineData(typeof(Record), """{"at":{"x":1,"w":2}}""")]
    [InlineData(typeof(Record), """{"at":null}""")]
    [InlineData(typeof(Record), """{"values":[1,null]}""")]
    [InlineData(typeof(Record), """{"weights":[1e39]}""")]
    [InlineData(typeof(Record), """{"inner":{"label":"x","more":1}}""")]
    [InlineData(typeof(Wide), """{"big":9007199254740993,"precise":0.1,"pair":{"a":2,"b":255},"pairs":[{"b":1}],"inners":[null,{"label":"y"}],"turn":{"x":1},"level":"Info, Error"}""")]
    [InlineData(typeof(Wide), """{"pair":{"b":256}}""")]
    [InlineData(typeof(Wide), """{"pair":null}""")]
    [InlineData(typeof(Wide), """{"pairs":null,"inners":null}""")]
    [InlineData(typeof(Wide), """{"precise":1e308,"pair":{"a":-1.5e-7},"turn":{"w":"NaN"}} // a comment""")]
    [InlineData(typeof(Wide), """{"big":1,}""")]
    [InlineData(typeof(Wide), """null""")]
    public void Plain_reading_and_writing_match_the_serializer(Type type, string json)
    {
        // Turns a read into text: the exception's type and message, "read null", or "read " and
        // the value serialized again. Equal strings thus mean the same value or the same failure.
        static string Outcome(Func<object?> read)
        {
            object? v;
            try
            {
                v = read();
            }
            catch (Exception e)
            {
                return $"{e.GetType().Name}: {e.Message}";
            }
            if (v is null)
                return "read null";
            var text = System.Text.Json.JsonSerializer.Serialize(v, v.GetType(), FieldJson.Lenient);
            // Stands outside the try block, so a difference in writing fails the test and is not
            // turned into an outcome.
            Assert.Equal(text, FieldJson.Serialize(v));
            return "read " + text;
        }
        // Parsed as scene files are parsed.
        System.Text.Json.JsonDocument? doc = null;
        try
        {
            // A text that is no valid document, such as one with a trailing comma, leaves doc
            // null. The comparison by element is then skipped and the one by text below still
            // runs.
            doc = System.Text.Json.JsonDocument.Parse(json, new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException)
        {
        }
        if (doc is not null)
        {
            // Both reads finish inside the using, because the root element is valid just while its
            // document is open. This pair is strict and the one below lenient, so {"unknown":1}
            // takes the failing path here and the reading path there.
            using (doc)
                Assert.Equal(Outcome(() => System.Text.Json.JsonSerializer.Deserialize(doc.RootElement, type, FieldJson.Strict)),
                    Outcome(() => FieldJson.Deserialize(doc.RootElement, type, strict: true)));
        }
        Assert.Equal(Outcome(() => System.Text.Json.JsonSerializer.Deserialize(json, type, FieldJson.Lenient)), Outcome(() => FieldJson.Deserialize(json, type)));
    }
}
