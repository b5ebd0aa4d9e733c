using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tunara.Platform;

/// <summary>
/// JSON of stored fields: one compact object per record, members in declaration order with base-class
/// fields first, vectors as {"x":…}, colours as {"r":…}, lists as arrays, enums as numbers (names are
/// accepted when reading). Built on System.Text.Json's contract customisation.
/// </summary>
public static class FieldJson
{
    /// <summary>Reading ignores members the type does not have (saved documents).</summary>
    public static readonly JsonSerializerOptions Lenient = Make(strict: false);

    /// <summary>Reading rejects members the type does not have (scene files, templates, configuration assets).</summary>
    public static readonly JsonSerializerOptions Strict = Make(strict: true);

    private static JsonSerializerOptions Make(bool strict)
    {
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = 64,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new EnumNumberConverterFactory());
        o.Converters.Add(new ReferenceConverterFactory());
        o.MakeReadOnly(populateMissingResolver: false);
        return o;
    }

    /// <summary>The compact JSON text of a value's stored fields (plain values are written without the serializer's contracts).</summary>
    public static string Serialize(object value) => PlainFieldWriter.TryWrite(value) ?? JsonSerializer.Serialize(value, value.GetType(), Lenient);

    public static T? Deserialize<T>(string json, bool strict = false) => (T?)Deserialize(json, typeof(T), strict);

    /// <summary>Reads a text; plain values are read from the parsed document, anything else (and any fault) by the serializer.</summary>
    public static object? Deserialize(string json, Type type, bool strict = false)
    {
        var options = strict ? Strict : Lenient;
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            if (PlainFieldReader.TryRead(doc.RootElement, type, strict, out var plain))
                return plain;
        }
        catch (JsonException)
        {
            // Not JSON: the serializer says so in its own words below.
        }
        return JsonSerializer.Deserialize(json, type, options);
    }

    /// <summary>
    /// The first stored member of <paramref name="type"/> that a parsed value leaves out (a path such as
    /// "at.y"), looking into records, vectors and list items; null when the value names every member.
    /// </summary>
    public static string? MissingMember(JsonElement element, Type type) => PlainFieldReader.MissingMember(element, type);

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>Reads a parsed value; plain forms are read without the serializer (see <see cref="PlainFieldReader"/>).</summary>
    public static object? Deserialize(JsonElement element, Type type, bool strict) =>
        PlainFieldReader.TryRead(element, type, strict, out var plain) ? plain : element.Deserialize(type, strict ? Strict : Lenient);

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        info.Properties.Clear();
        foreach (var f in StoredFields.Of(info.Type))
        {
            var p = info.CreateJsonPropertyInfo(f.FieldType, StoredFields.NameOf(f));
            var field = f;
            p.Get = obj => field.GetValue(obj);
            p.Set = (obj, value) => field.SetValue(obj, value);
            info.Properties.Add(p);
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = VectorReader.Read(ref r, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) =>
            VectorReader.Write(w, ("x", v.X), ("y", v.Y));
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = VectorReader.Read(ref r, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) =>
            VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z));
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = VectorReader.Read(ref r, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) =>
            VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = VectorReader.Read(ref r, 4, wDefault: 1);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Quaternion v, JsonSerializerOptions o) =>
            VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
    }

    /// <summary>Vectors as objects of their members; also the plain writer's.</summary>
    internal static class VectorReader
    {
        private static readonly string[] Names = ["x", "y", "z", "w"];

        public static float[] Read(ref Utf8JsonReader r, int n, float wDefault = 0)
        {
            if (r.TokenType != JsonTokenType.StartObject)
                throw new JsonException("expected an object with the members " + string.Join(", ", Names[..n]));
            var v = new float[n];
            if (n == 4)
                v[3] = wDefault;
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var name = r.GetString();
                r.Read();
                int i = Array.IndexOf(Names, name);
                if (i < 0 || i >= n)
                    throw new JsonException($"unknown member '{name}' of a vector");
                v[i] = Member(ref r, name!);
            }
            return v;
        }

        // Non-finite members are stored as text ("NaN", "Infinity"); anything that is not a number is a fault of the file.
        private static float Member(ref Utf8JsonReader r, string name)
        {
            if (r.TokenType == JsonTokenType.String
                && float.TryParse(r.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
                return parsed;
            if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f))
                return f;
            throw new JsonException($"the member '{name}' of a vector must be a number");
        }

        public static void Write(Utf8JsonWriter w, params (string Name, float Value)[] members)
        {
            w.WriteStartObject();
            foreach (var (name, value) in members)
            {
                w.WritePropertyName(name);
                if (float.IsFinite(value))
                    w.WriteNumberValue(value);
                else
                    w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
        }
    }

    private sealed class EnumNumberConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type t) => t.IsEnum;

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o) =>
            (JsonConverter)Activator.CreateInstance(typeof(EnumNumberConverter<>).MakeGenericType(t))!;
    }

    private sealed class EnumNumberConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String)
            {
                var s = r.GetString()!;
                if (Enum.TryParse<T>(s, ignoreCase: false, out var named) && !char.IsDigit(s[0]) && s[0] != '-')
                    return named;
                throw new JsonException($"'{s}' is not a value of {typeof(T).Name}");
            }
            var n = r.GetInt64();
            return (T)Enum.ToObject(typeof(T), n);
        }

        public override void Write(Utf8JsonWriter w, T value, JsonSerializerOptions o) =>
            w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
