/*
 * Pins the JSON text that FieldJson writes for saved documents and checks which types it handles
 * without reflection. Each row of Documents pairs an object with its exact text; the theory writes
 * the object, reads the text back and writes it again, so both directions must agree to the
 * character. The remaining tests ask FieldJson.IsGenerated about types: one scans assemblies for
 * saved documents, the other, in a class of its own, gathers field types from the scene and
 * template files and from the configuration assets. A new document or field type with no generated
 * contract fails there, with its name in the message.
 */
using System.Numerics;
using Tunara.Platform;
using Vexa;

namespace Game.Tests;

/// <summary>
/// The text of every saved document type, pinned to the byte: what the store writes for a document
/// (defaults and edge values alike) and that a file in that form reads back and writes out unchanged.
/// The texts are the ones earlier builds wrote, so a change here is a change of the players' files.
/// </summary>
public class SavedDocumentFormatTests
{
    /// <summary>
    /// Enums are written as their number, so High appears as 1073741824. Renaming a member leaves
    /// the files readable, while changing its value does not.
    /// </summary>
    public enum Level
    {
        Low = 1,
        High = 1 << 30,
    }

    /// <summary>
    /// Nested in Wide both as a single field and as a list element. A label that is not set is
    /// written as null, not left out.
    /// </summary>
    public class Part
    {
        public string? label;
        public double weight = 0.1;
    }

    // A document of the wider kinds no shipped document holds yet, read through the same serializer.
    public sealed class Wide : Serializable
    {
        /// <summary>
        /// Both ends of the long range need all 19 digits; a detour through double, which is exact
        /// only up to 2^53, would change them.
        /// </summary>
        public long big = long.MaxValue;
        public long small = long.MinValue;
        public double precise = 1e308;
        public byte b = 255;
        public Level level = Level.High;
        public Part part = new() { label = "a\"b\\c" };
        /// <summary>
        /// Covers a null element beside a real one, and a negative zero whose sign has to survive
        /// as -0.
        /// </summary>
        public List<Part?> parts = [null, new Part { weight = -0.0 }];
        /// <summary>
        /// The smallest positive float is written as 1E-45, the shortest digits that read back to
        /// the same value.
        /// </summary>
        public float[] samples = [float.Epsilon, -1.5e-7f];
        public List<string> empty = [];
    }

    private const string Escapes = "é\u0000\"\\\n\t\u2028😀</script>&'";

    /// <summary>
    /// Fills each kind of value the preferences hold. Keys and Values are separate lists matched by
    /// position, so each pair of calls must add the same number of items in the same order.
    /// </summary>
    private static PlayerPrefs Prefs()
    {
        var p = new PlayerPrefs();
        // The Cyrillic key is written as plain letters, not as escapes.
        p.Int.Keys.AddRange(["min", "max", "ключ"]);
        p.Int.Values.AddRange([int.MinValue, int.MaxValue, 0]);
        p.String.Keys.AddRange(["none", "empty", Escapes]);
        // A null string and an empty one are different values and must stay so: null and "" in the
        // text.
        p.String.Values.AddRange([null!, "", Escapes]);
        p.Float.Keys.AddRange(["nan", "inf", "neg0", "tenth", "max"]);
        // JSON has no numbers for NaN and the infinities, so they are written as the strings "NaN"
        // and "-Infinity"; negative zero stays a number, -0.
        p.Float.Values.AddRange([float.NaN, float.NegativeInfinity, -0f, 0.1f, float.MaxValue]);
        p.Bool.Keys.Add("on");
        p.Bool.Values.Add(true);
        p.Quaternion.Keys.AddRange(["id", "odd"]);
        // The rule for NaN holds inside a structure too: only x turns into a string, and the other
        // three parts stay numbers.
        p.Quaternion.Values.AddRange([Quaternion.Identity, new Quaternion(float.NaN, 1, 2, 3)]);
        p.Vector2.Keys.Add("far");
        p.Vector2.Values.Add(new Vector2(float.PositiveInfinity, 0.5f));
        p.Vector3.Keys.Add("v");
        p.Vector3.Values.Add(new Vector3(1, -2.25f, 3e-5f));
        p.Sprite.Keys.Add("none");
        // Null is the one sprite value covered here; it keeps its place in the list, so keys and
        // values still match.
        p.Sprite.Values.Add(null);
        p.Color.Keys.Add("c");
        p.Color.Values.Add(new Color(1, 0.5f, float.NaN, 0));
        p.Color32.Keys.Add("c32");
        // The parts of a Color32 are whole numbers from 0 to 255, whereas those of a Color are
        // written as floats.
        p.Color32.Values.Add(new Color32(255, 0, 128, 7));
        return p;
    }

    // The document, and the text earlier builds wrote for it.
    public static readonly TheoryData<object, string> Documents = new()
    {
        { new PlayerSettings(),
            """{"musicVolume":1,"effectsVolume":1,"fullscreen":false,"screenShake":true,"reduceMotion":false,"offsetMs":0,"frameRate":0,"vsync":true,"bindings":""}""" },
        { new PlayerSettings { musicVolume = float.NaN, effectsVolume = float.PositiveInfinity, fullscreen = true, screenShake = false, reduceMotion = true, offsetMs = int.MinValue, frameRate = int.MaxValue, vsync = false, bindings = Escapes },
            """{"musicVolume":"NaN","effectsVolume":"Infinity","fullscreen":true,"screenShake":false,"reduceMotion":true,"offsetMs":-2147483648,"frameRate":2147483647,"vsync":false,"bindings":"é\u0000\"\\\n\t\u2028\uD83D\uDE00</script>&'"}""" },
        { new PlayerSettings { bindings = null!, musicVolume = 0.3f },
            """{"musicVolume":0.3,"effectsVolume":1,"fullscreen":false,"screenShake":true,"reduceMotion":false,"offsetMs":0,"frameRate":0,"vsync":true,"bindings":null}""" },
        { new PlaySettings(),
            """{"scrollSeconds":1.6,"hitErrorBar":1,"backgroundDim":0.35,"judge":0}""" },
        { new PlaySettings { scrollSeconds = float.NegativeInfinity, hitErrorBar = -1, backgroundDim = float.MaxValue, judge = int.MaxValue },
            """{"scrollSeconds":"-Infinity","hitErrorBar":-1,"backgroundDim":3.4028235E+38,"judge":2147483647}""" },
        { new Audio.Data { enableMusic = false },
            """{"enableMusic":false,"enableSound":true}""" },
        { new Loader.Data { isPolicyAccepted = true },
            """{"isPolicyAccepted":true}""" },
        { new PlayerPrefs(),
            """{"Int":{"Keys":[],"Values":[]},"String":{"Keys":[],"Values":[]},"Float":{"Keys":[],"Values":[]},"Bool":{"Keys":[],"Values":[]},"Quaternion":{"Keys":[],"Values":[]},"Vector2":{"Keys":[],"Values":[]},"Vector3":{"Keys":[],"Values":[]},"Sprite":{"Keys":[],"Values":[]},"Color":{"Keys":[],"Values":[]},"Color32":{"Keys":[],"Values":[]}}""" },
        { Prefs(),
            """{"Int":{"Keys":["min","max","ключ"],"Values":[-2147483648,2147483647,0]},"String":{"Keys":["none","empty","é\u0000\"\\\n\t\u2028\uD83D\uDE00</script>&'"],"Values":[null,"","é\u0000\"\\\n\t\u2028\uD83D\uDE00</script>&'"]},"Float":{"Keys":["nan","inf","neg0","tenth","max"],"Values":["NaN","-Infinity",-0,0.1,3.4028235E+38]},"Bool":{"Keys":["on"],"Values":[true]},"Quaternion":{"Keys":["id","odd"],"Values":[{"x":0,"y":0,"z":0,"w":1},{"x":"NaN","y":1,"z":2,"w":3}]},"Vector2":{"Keys":["far"],"Values":[{"x":"Infinity","y":0.5}]},"Vector3":{"Keys":["v"],"Values":[{"x":1,"y":-2.25,"z":3E-05}]},"Sprite":{"Keys":["none"],"Values":[null]},"Color":{"Keys":["c"],"Values":[{"r":1,"g":0.5,"b":"NaN","a":0}]},"Color32":{"Keys":["c32"],"Values":[{"r":255,"g":0,"b":128,"a":7}]}}""" },
        { new Wide(),
            """{"big":9223372036854775807,"small":-9223372036854775808,"precise":1E+308,"b":255,"level":1073741824,"part":{"label":"a\"b\\c","weight":0.1},"parts":[null,{"label":null,"weight":-0}],"samples":[1E-45,-1.5E-07],"empty":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_is_written_as_before_and_its_old_text_reads_back_to_the_same_bytes(object document, string text)
    {
        Assert.Equal(text, FieldJson.Serialize(document));
        // The parameter is typed as object, so the type to read has to come from the instance
        // itself.
        var read = FieldJson.Deserialize(text, document.GetType());
        Assert.NotNull(read);
        // The texts are compared, not the objects: the document classes shown here define no
        // equality, and the text also catches a lost sign of zero or a null turned into an empty
        // string.
        Assert.Equal(text, FieldJson.Serialize(read));
    }

    [Fact]
    public void Every_saved_document_type_has_its_contract_written_out_at_compile_time()
    {
        // One known type stands for each assembly to scan, so a document type added to any of them
        // is covered without being listed here.
        var documents = new[] { typeof(PlayerSettings).Assembly, typeof(Loader).Assembly, typeof(Vexa.File).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(ISerializable).IsAssignableFrom(t))
            .ToList();
        // Assert.All passes on an empty list, so these two known documents prove that the scan
        // found something.
        Assert.Contains(typeof(PlayerSettings), documents);
        Assert.Contains(typeof(PlayerPrefs), documents);
        Assert.All(documents, t => Assert.True(FieldJson.IsGenerated(t), $"{t.FullName} is read and written through reflection"));
    }
}

/// <summary>
/// Starts from the shipped data and not from a list of types, so a field that a scene file begins
/// to set is checked without a change here.
/// </summary>
public class SceneFieldContractTests
{
    // The fields the shipped scene files and templates set, and every field of a configuration asset,
    // are read through contracts written out at compile time, so the start builds none by reflection.
    // Types read by a converter of their own (references, vectors, events) have no contract to write.
    [Fact]
    public void Every_field_the_shipped_files_set_has_a_contract_written_out_at_compile_time()
    {
        // Type names in the files resolve only through the registry, so the assemblies must be
        // registered before the walk; an unresolved name is passed over in silence.
        foreach (var a in ShippedScenes.Assemblies)
            TypeRegistry.RegisterAssembly(a);
        // Maps each field type to the first place it was seen. TryAdd keeps that first place,
        // which is enough to find the field when the test fails.
        var fieldTypes = new Dictionary<Type, string>();
        void Walk(System.Text.Json.JsonElement e, string file)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                    Walk(item, file);
                return;
            }
            if (e.ValueKind != System.Text.Json.JsonValueKind.Object)
                return;
            // An object counts as a typed entry only if it has a string "type", a "fields" member
            // and a name the registry knows. Its fields are matched with the stored fields of that
            // type, and names without a match are left out.
            if (e.TryGetProperty("type", out var name) && name.ValueKind == System.Text.Json.JsonValueKind.String
                && e.TryGetProperty("fields", out var fields) && TypeRegistry.Resolve(name.GetString()!) is { } type)
            {
                foreach (var member in fields.EnumerateObject())
                {
                    if (StoredFields.Find(type, member.Name) is { } field)
                        fieldTypes.TryAdd(field.FieldType, $"{file}: {type.Name}.{member.Name}");
                }
            }
            // The walk goes on into every member, matched or not, because typed entries can lie at
            // any depth, also inside the fields of another.
            foreach (var member in e.EnumerateObject())
                Walk(member.Value, file);
        }
        foreach (var folder in new[] { "scenes", "templates" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Tunara.Testing.Repo.Resources, folder), "*.json"))
            {
                // The parsed document is released after each file; only types and strings built
                // from it stay in the map.
                using var doc = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllBytes(file), JsonRules.Document);
                Walk(doc.RootElement, Path.GetFileName(file));
            }
        }
        // Configuration assets are taken from the code and not from files, so all their stored
        // fields count, including those no file sets.
        foreach (var t in ShippedScenes.Assemblies.SelectMany(a => a.GetTypes()))
        {
            if (!t.IsAbstract && typeof(ConfigAsset).IsAssignableFrom(t))
            {
                foreach (var field in StoredFields.Of(t))
                    fieldTypes.TryAdd(field.FieldType, $"{t.Name}.{field.Name}");
            }
        }
        // With nothing gathered, the check below would pass without having tested anything.
        Assert.NotEmpty(fieldTypes);
        // A type passes with either a generated contract or a converter of its own. The rest are
        // sorted, so the message reads the same at every run.
        var missing = fieldTypes.Where(p => !FieldJson.IsGenerated(p.Key) && !FieldJson.HasConverter(p.Key))
            .Select(p => $"{p.Key} ({p.Value})").Order().ToList();
        Assert.True(missing.Count == 0, "read through reflection:\n" + string.Join("\n", missing));
    }
}
