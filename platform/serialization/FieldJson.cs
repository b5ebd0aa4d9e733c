using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tunara.Platform;

/// <summary>
/// JSON of stored fields: one compact object per record, members in declaration order with base-class
/// fields first, vectors as {"x":…}, colours as {"r":…}, lists as arrays, enums as numbers (names are
/// accepted when reading). Built on System.Text.Json's contract customisation: a type's metadata comes
/// from the first compile-time context that knows it (the engine's own, then those added with
/// <see cref="AddGenerated"/>: each assembly registers its own when it loads), else from reflection, and one modifier
/// cuts every object contract down to the type's stored fields, whichever resolver made it.
/// </summary>
public static class FieldJson
{
    private static readonly GeneratedFirst Resolver = new(EngineFieldsJson.Default, new DefaultJsonTypeInfoResolver());

    /// <summary>Reading ignores members the type does not have (saved documents).</summary>
    public static readonly JsonSerializerOptions Lenient = Make(strict: false);

    /// <summary>Reading rejects members the type does not have (scene files, templates, configuration assets).</summary>
    public static readonly JsonSerializerOptions Strict = Make(strict: true);

    /// <summary>
    /// Adds a compile-time context whose metadata is taken before reflection's. Call it before the
    /// context's types are first read or written (an assembly's module initializer does): a type's
    /// contract is made once and kept.
    /// </summary>
    public static void AddGenerated(IJsonTypeInfoResolver context) => Resolver.Add(context);

    /// <summary>Whether a type's contract comes from a compile-time context rather than from reflection.</summary>
    public static bool IsGenerated(Type type) => Resolver.FromGenerated(type, Lenient) is not null;

    /// <summary>Whether a type is read and written by a converter of the serializer's own (references, vectors, events).</summary>
    public static bool HasConverter(Type type) => Lenient.Converters.Any(c => c is not EnumNumberConverterFactory && c.CanConvert(type));

    private static JsonSerializerOptions Make(bool strict)
    {
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = Resolver.WithAddedModifier(FieldsOnly),
            WriteIndented = false,
            // A compile-time context keeps the fields it wrote out only when the options take fields.
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = JsonRules.MaxDepth,
            AllowTrailingCommas = JsonRules.TrailingCommas,
            ReadCommentHandling = JsonRules.Comments,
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

    /// <summary>The compact JSON text of a value's stored fields.</summary>
    public static string Serialize(object value)
    {
        // A small buffer of its own: the serializer's pooled 16 KB one is lost with each short-lived save worker.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            JsonSerializer.Serialize(w, value, value.GetType(), Lenient);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = Lenient.Encoder,
        Indented = false,
        MaxDepth = JsonRules.MaxDepth,
    };

    public static T? Deserialize<T>(string json, bool strict = false) => (T?)Deserialize(json, typeof(T), strict);

    public static object? Deserialize(string json, Type type, bool strict = false) =>
        JsonSerializer.Deserialize(json, type, strict ? Strict : Lenient);

    /// <summary>Reads a parsed value.</summary>
    public static object? Deserialize(JsonElement element, Type type, bool strict) => element.Deserialize(type, strict ? Strict : Lenient);

    /// <summary>
    /// The first stored member of <paramref name="type"/> that a parsed value leaves out (a path such as
    /// "at.y"), looking into records, vectors and list items; null when the value names every member.
    /// Nulls and values of another form are not looked into: reading them is what tells of those.
    /// </summary>
    public static string? MissingMember(JsonElement element, Type type) => MissingMember(element, Lenient.GetTypeInfo(type), "", 0);

    private static string? MissingMember(JsonElement e, JsonTypeInfo info, string at, int depth)
    {
        if (depth > JsonRules.MaxDepth)
            return null;
        if (VectorSize(info.Type) is int size and > 0)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var name in VectorReader.Names.AsSpan(0, size))
                {
                    if (!e.TryGetProperty(name, out _))
                        return Join(at, name);
                }
            }
            return null;
        }
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when e.ValueKind == JsonValueKind.Object:
                foreach (var p in info.Properties)
                {
                    if (!e.TryGetProperty(p.Name, out var member))
                        return Join(at, p.Name);
                    if (MissingMember(member, Lenient.GetTypeInfo(p.PropertyType), Join(at, p.Name), depth + 1) is { } inner)
                        return inner;
                }
                return null;
            case JsonTypeInfoKind.Enumerable when e.ValueKind == JsonValueKind.Array && info.ElementType is { } element:
                var itemInfo = Lenient.GetTypeInfo(element);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (MissingMember(item, itemInfo, $"{at}[{i++}]", depth + 1) is { } inner)
                        return inner;
                }
                return null;
            default:
                return null;
        }
    }

    private static int VectorSize(Type t) =>
        t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : t == typeof(Vector4) || t == typeof(Quaternion) ? 4 : 0;

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    // A type's object contract, whoever made it, becomes its stored fields in their order: a compile-time
    // context's accessor of a field is kept, anything else (properties, and fields a context cannot see,
    // such as non-public stored ones) is dropped or made over the field.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var made = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is FieldInfo)
                made.TryAdd(p.Name, p);
        }
        info.Properties.Clear();
        foreach (var f in StoredFields.Of(info.Type))
        {
            var name = StoredFields.NameOf(f);
            if (made.TryGetValue(name, out var generated) && generated.PropertyType == f.FieldType)
            {
                info.Properties.Add(generated);
                continue;
            }
            var p = info.CreateJsonPropertyInfo(f.FieldType, name);
            var field = f;
            p.Get = obj => field.GetValue(obj);
            p.Set = (obj, value) => field.SetValue(obj, value);
            p.AttributeProvider = f;
            info.Properties.Add(p);
        }
    }

    /// <summary>The registered compile-time contexts in the order added, then reflection.</summary>
    private sealed class GeneratedFirst(IJsonTypeInfoResolver engine, IJsonTypeInfoResolver reflection) : IJsonTypeInfoResolver
    {
        private volatile IJsonTypeInfoResolver[] _generated = [engine];
        private readonly object _gate = new();

        public void Add(IJsonTypeInfoResolver context)
        {
            lock (_gate)
                _generated = [.. _generated, context];
        }

        // A type the options' own converters read and write (references, events) needs no contract of
        // members: a bare one around its converter, made without reflection over the type.
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options) =>
            FromGenerated(type, options)
            ?? (options.Converters.Any(c => c.CanConvert(type)) ? JsonTypeInfo.CreateJsonTypeInfo(type, options) : reflection.GetTypeInfo(type, options));

        public JsonTypeInfo? FromGenerated(Type type, JsonSerializerOptions options)
        {
            // A type may be met before anything of its assembly ran (a typeof, a field's declared type):
            // its assembly's registration is run first, so the contract never depends on what ran before.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            foreach (var context in _generated)
            {
                if (context.GetTypeInfo(type, options) is { } info)
                    return info;
            }
            return null;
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
            // A missing w becomes 1, so {} reads as the identity rotation (0, 0, 0, 1), whereas a
            // Vector4 read from {} is all zeros.
            var v = VectorReader.Read(ref r, 4, wDefault: 1);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Quaternion v, JsonSerializerOptions o) =>
            VectorReader.Write(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
    }

    /// <summary>Vectors as objects of their members.</summary>
    internal static class VectorReader
    {
        public static readonly string[] Names = ["x", "y", "z", "w"];

        /// <summary>
        /// Reads the first n of x, y, z, w in any order. Missing members keep their default and a
        /// repeated one takes its last value: with n = 2, {"y":5} gives 0 and 5.
        /// </summary>
        public static float[] Read(ref Utf8JsonReader r, int n, float wDefault = 0)
        {
            if (r.TokenType != JsonTokenType.StartObject)
                throw new JsonException("expected an object with the members " + string.Join(", ", Names[..n]));
            var v = new float[n];
            if (n == 4)
                v[3] = wDefault;
            // Each pass takes a name and its value. The loop stops on the closing brace, where the
            // serializer expects a converter to leave the reader.
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var name = r.GetString();
                r.Read();
                int i = Array.IndexOf(Names, name);
                // Applies to lenient reading too. For a Vector2, "z" has index 2, which is not
                // below n = 2, so it is rejected.
                if (i < 0 || i >= n)
                    throw new JsonException($"unknown member '{name}' of a vector");
                v[i] = Member(ref r, name!);
            }
            return v;
        }

        // Non-finite members are stored as text ("NaN", "Infinity"); anything that is not a number is a fault of the file.
        private static float Member(ref Utf8JsonReader r, string name)
        {
            // Invariant culture makes "1.5" read alike on every machine. Text that does not parse
            // falls through to the exception below.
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
                // WriteNumberValue throws for NaN and infinities, as JSON has no number for them,
                // so they go out as text that Member can read back.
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

        /// <summary>
        /// A converter serves one exact type, so a closed EnumNumberConverter is made for each enum
        /// type asked for.
        /// </summary>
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
                // The non-generic parse: one compiled method for every enum, none to compile per enum at the start.
                if (Enum.TryParse(typeof(T), s, ignoreCase: false, out var named) && !char.IsDigit(s[0]) && s[0] != '-')
                    return (T)named!;
                throw new JsonException($"'{s}' is not a value of {typeof(T).Name}");
            }
            var n = r.GetInt64();
            return (T)Enum.ToObject(typeof(T), n);
        }

        /// <summary>
        /// Going through Int64 keeps the sign of negative members and works for enums of any
        /// smaller underlying type.
        /// </summary>
        public override void Write(Utf8JsonWriter w, T value, JsonSerializerOptions o) =>
            w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
