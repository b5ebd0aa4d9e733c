/*
 * Connects System.Text.Json to the object graph by turning reference objects in a text into live
 * objects, and back into paths. The factory picks a converter for a type; the converter parses the
 * value into a document and hands it to References, which finds the object through
 * ReferenceContext.Current or the resource cache. That context is held per thread, so
 * ReferenceContext.Enter must be in force on the reading thread for object ids to resolve.
 * PlainFieldReader calls the same References methods and takes their exceptions as a sign to give
 * the value up.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tunara.Platform;

/// <summary>
/// Reads and writes references: <c>{"ref":"id"}</c> to an object of the same file,
/// <c>{"ref":"id","component":"Type"}</c> to one of its components, <c>{"asset":"path"}</c> to a
/// resource and <c>{"template":"path"}</c> to a template. Without a file context (saved documents)
/// object references read as null and are written as null; assets are written by path.
/// </summary>
internal sealed class ReferenceConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// PlainFieldReader.Classify sorts these same types into its Reference and Event kinds; a type
    /// added to one list only would be read differently on the two paths.
    /// </summary>
    public override bool CanConvert(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t) || t == typeof(UiEvent);

    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o)
    {
        if (t == typeof(UiEvent))
            return new UiEventConverter();
        return (JsonConverter)Activator.CreateInstance(typeof(RefConverter<>).MakeGenericType(t))!;
    }

    private sealed class RefConverter<T> : JsonConverter<T> where T : class
    {
        /// <summary>
        /// Null tokens and null values reach this converter instead of being settled by the
        /// serializer, so Read and Write each have to deal with null.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.Null)
                return null;
            // Parsing consumes the whole value and leaves the reader on its last token, as a
            // converter must. The document is disposed on return, so an element kept for later has
            // to be cloned.
            using var doc = JsonDocument.ParseValue(ref r);
            // A configuration asset's own file holds its fields, not a reference to it.
            if (typeof(ConfigAsset).IsAssignableFrom(typeof(T)) && References.IsInline(doc.RootElement))
                return (T)References.ReadFields(doc.RootElement, typeof(T), o);
            return (T?)References.Resolve(doc.RootElement, typeof(T));
        }

        public override void Write(Utf8JsonWriter w, T? value, JsonSerializerOptions o)
        {
            // Depth 0 means the asset is the root of the text, so its fields are written. Held in
            // another value's field it is met at depth 1 or more and becomes its path, or null
            // when it has none, as scene objects and components do.
            if (value is ConfigAsset && w.CurrentDepth == 0)
                References.WriteFields(w, value, o);
            else if (value is IAsset { AssetPath: { } path })
            {
                w.WriteStartObject();
                w.WriteString("asset", path);
                w.WriteEndObject();
            }
            else
                w.WriteNullValue();
        }
    }

    private sealed class UiEventConverter : JsonConverter<UiEvent>
    {
        public override UiEvent Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var ev = new UiEvent();
            if (r.TokenType == JsonTokenType.Null)
                return ev;
            using var doc = JsonDocument.ParseValue(ref r);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new JsonException("an event is an array of bindings {\"target\": \"id\", \"method\": \"Name\"}");
            foreach (var item in doc.RootElement.EnumerateArray())
                ev.AddBinding(References.ResolveBinding(item));
            return ev;
        }

        public override void Write(Utf8JsonWriter w, UiEvent value, JsonSerializerOptions o)
        {
            // Bindings are not carried into the text: an event holding three is still written as
            // []. PlainFieldWriter emits the same for an event that is not null.
            w.WriteStartArray();
            w.WriteEndArray();
        }
    }
}

/// <summary>Resolution of reference objects against the current file context.</summary>
internal static class References
{
    /// <summary>An object that is none of the reference forms: the fields of a value written in place.</summary>
    public static bool IsInline(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && !e.TryGetProperty("ref", out _) && !e.TryGetProperty("asset", out _) && !e.TryGetProperty("template", out _);

    /// <summary>
    /// The instance starts from its constructor, so a field missing from the text keeps its initial
    /// value; when a member is repeated, the last one wins.
    /// </summary>
    public static object ReadFields(JsonElement e, Type type, JsonSerializerOptions o)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new JsonException($"{type.Name} cannot be made from its fields: it needs a public constructor without arguments");
        var value = Activator.CreateInstance(type)!;
        foreach (var member in e.EnumerateObject())
        {
            var field = StoredFields.Find(type, member.Name);
            if (field is null)
            {
                if (o.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow)
                    throw new JsonException($"{type.Name} has no field '{member.Name}'");
                continue;
            }
            field.SetValue(value, member.Value.Deserialize(field.FieldType, o));
        }
        return value;
    }

    /// <summary>
    /// Fields come from the runtime type, so a value held as a base type is written by its actual
    /// class. The object opened here raises the depth to 1, which makes a nested configuration
    /// asset a path and not another set of fields.
    /// </summary>
    public static void WriteFields(Utf8JsonWriter w, object value, JsonSerializerOptions o)
    {
        w.WriteStartObject();
        foreach (var field in StoredFields.Of(value.GetType()))
        {
            w.WritePropertyName(field.Name);
            JsonSerializer.Serialize(w, field.GetValue(value), field.FieldType, o);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The forms are tried in the order asset, template, ref, and the first one present decides.
    /// Null means there is nothing to look in (no cache, no context); a failed lookup throws
    /// ReferenceException and a malformed object JsonException.
    /// </summary>
    public static object? Resolve(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new JsonException($"a reference to {type.Name} must be an object such as {{\"ref\": \"id\"}} or {{\"asset\": \"path\"}}");
        var ctx = ReferenceContext.Current;
        if (e.TryGetProperty("asset", out var asset))
        {
            var path = asset.GetString() ?? throw new JsonException("\"asset\" needs a path");
            // A context whose Resources is null also falls back to the running engine's cache.
            var resources = ctx?.Resources ?? Engine.CurrentOrNull?.Resources;
            if (resources is null)
                return null;
            return resources.Load(type, path) ?? throw new ReferenceException($"no {type.Name} resource at '{path}'");
        }
        if (e.TryGetProperty("template", out var template))
        {
            if (type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type))
                throw new JsonException($"a template is not a {type.Name}");
            var path = template.GetString() ?? throw new JsonException("\"template\" needs a path");
            var resources = ctx?.Resources ?? Engine.CurrentOrNull?.Resources;
            if (resources is null)
                return null;
            var root = resources.Load<SceneObject>(path) ?? throw new ReferenceException($"no template at '{path}'");
            return type == typeof(SceneObject) ? root : ComponentOf(root, type, null);
        }
        if (e.TryGetProperty("ref", out var id))
        {
            if (ctx is null)
                return null;
            // The id must already be in the context's Ids, so a file's objects have to be
            // registered before the fields that refer to them are read.
            var obj = ctx.Object(id.GetString() ?? "");
            if (type == typeof(SceneObject))
                return obj;
            string? componentName = e.TryGetProperty("component", out var c) ? c.GetString() : null;
            return ComponentOf(obj, type, componentName);
        }
        throw new JsonException($"a reference to {type.Name} needs \"ref\", \"asset\" or \"template\"");
    }

    private static Component ComponentOf(SceneObject obj, Type fieldType, string? componentName)
    {
        var want = fieldType;
        if (componentName is not null)
        {
            want = TypeRegistry.Resolve(componentName) ?? throw new ReferenceException($"unknown component type '{componentName}'");
            // Checked here because the found component ends up in a field of fieldType; a named
            // type may narrow that type but not leave it.
            if (!fieldType.IsAssignableFrom(want))
                throw new ReferenceException($"component {componentName} is not a {fieldType.Name}");
        }
        return obj.GetComponent(want) ?? throw new ReferenceException($"object '{obj.Name}' has no {want.Name} component");
    }

    public static UiBinding ResolveBinding(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("target", out var target) || !e.TryGetProperty("method", out var method))
            throw new JsonException("a binding needs \"target\" and \"method\"");
        var name = method.GetString() ?? "";
        // Cloned because the binding outlives the document, which UiEventConverter.Read disposes
        // as it returns.
        JsonElement? argument = e.TryGetProperty("arg", out var a) ? a.Clone() : null;
        var ctx = ReferenceContext.Current;
        // With no ids to search, the target is left null, while the method name and argument are
        // kept.
        if (ctx is null)
            return new UiBinding(null, name, argument);
        var obj = ctx.Object(target.GetString() ?? "");
        string? componentName = e.TryGetProperty("component", out var c) ? c.GetString() : null;
        var binding = UiBinding.Bind(obj, componentName, name, argument);
        return binding;
    }
}
