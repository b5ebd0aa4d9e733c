/*
 * Turns the JSON of a scene file or template into objects and components, in two passes.
 * MakeObject walks an entry and its children, makes the objects, records their ids and queues the
 * components' "fields" as Pending items. AssignFields then works through that queue, when the id
 * table is complete. Build and BuildTemplate drive both passes; Build also moves the roots into
 * the new scene and destroys them on a fault. A JSON path such as $.objects[2].components[0] is
 * carried along, so that a SceneFileException can name the faulty place. SceneDirector awakens a
 * scene's roots afterwards.
 */
using System.Numerics;
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// Builds object trees from scene files and templates. All objects and components are made first,
/// so references may point forwards; then fields are set. Nothing is awakened here, and a fault
/// removes everything built so far: a scene never half-loads.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// A component whose fields wait for the second pass. Path is the JSON path of its "fields"
    /// member, kept for error messages because the walk that knew it is over by then.
    /// </summary>
    private sealed class Pending(Component component, JsonElement fields, string path)
    {
        public readonly Component Component = component;
        public readonly JsonElement Fields = fields;
        public readonly string Path = path;
    }

    /// <summary>Builds the roots of a scene file into <paramref name="scene"/>.</summary>
    public static List<SceneObject> Build(Engine engine, SceneData data, Scene scene)
    {
        var root = data.Root;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw SceneFileException.At(data.File, "$", "a scene file is {\"format\": 1, \"objects\": [ … ]}");
        CheckFormat(data.File, root);
        var roots = new List<SceneObject>();
        var ids = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var pending = new List<Pending>();
        try
        {
            int i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                MakeObject(engine, engine.Resources, data.File, entry, $"$.objects[{i}]", null, ids, pending, roots);
                i++;
            }
            // Each root leaves the list of the scene it was in, if any, and joins the new one.
            // SceneDirector destroys the roots of the old scene after this build, and a root still
            // listed there would go with them.
            foreach (var obj in roots)
            {
                engine.Scenes.DetachRoot(obj);
                engine.Scenes.AttachRoot(obj, scene);
            }
            AssignFields(data.File, ids, engine.Resources, pending);
        }
        catch
        {
            foreach (var r in roots)
                SceneObject.Destroy(r);
            throw;
        }
        return roots;
    }

    /// <summary>Builds a template: one object entry, outside any world.</summary>
    public static SceneObject BuildTemplate(ResourceCache resources, SceneData data)
    {
        var ids = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var pending = new List<Pending>();
        // TryGetProperty in CheckFormat throws on a value that is not an object, so such a root is
        // left to MakeObject, which rejects it with file and path.
        if (data.Root.ValueKind == JsonValueKind.Object)
            CheckFormat(data.File, data.Root);
        var obj = MakeObject(null, resources, data.File, data.Root, "$", null, ids, pending, null);
        AssignFields(data.File, ids, resources, pending);
        return obj;
    }

    /// <summary>The version of scene and template files this build reads.</summary>
    public const int Format = 1;

    /// <summary>
    /// A file's <c>"format"</c> must be <see cref="Format"/>; a file without one is taken as format 1, the
    /// form every file had before the member was added, so files written then still load.
    /// </summary>
    private static void CheckFormat(string file, JsonElement root)
    {
        if (!root.TryGetProperty("format", out var format))
            return;
        // The kind is tested first because TryGetInt32 throws on anything but a number. So 2, 1.5
        // and the string "1" all end in this error, which quotes the value as written.
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format)
            throw SceneFileException.At(file, "$.format", $"this build reads scene and template files of format {Format}, not {format.GetRawText()}");
    }

    private static SceneObject MakeObject(Engine? engine, ResourceCache resources, string file, JsonElement e, string path,
        Transform? parent, Dictionary<string, SceneObject> ids, List<Pending> pending, List<SceneObject>? made)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw SceneFileException.At(file, path, "an object entry must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            // An unknown member is an error, so a misspelt one doesn't go unnoticed. "format" is
            // accepted just at path "$", a template's root; an entry of a scene starts at
            // "$.objects[0]" or the like.
            if (p.Name is not ("id" or "name" or "active" or "layer" or "transform" or "components" or "children" or "template")
                && !(p.Name == "format" && path == "$"))
                throw SceneFileException.At(file, $"{path}.{p.Name}", $"unknown member '{p.Name}' of an object");
        }

        SceneObject obj;
        if (e.TryGetProperty("template", out var template))
        {
            var templatePath = Text(file, path + ".template", template);
            var source = resources.Load<SceneObject>(templatePath)
                ?? throw SceneFileException.At(file, path + ".template", $"no template at '{templatePath}'");
            // Without an engine the result belongs to a template, and the copy stays outside any
            // world. Otherwise the copy keeps the source's local pose and sleeps until the whole
            // scene is built.
            obj = engine is null
                ? ObjectCopier.CopyDetached(source, parent)
                : engine.Copier.Copy(source, parent, worldPositionStays: false, awaken: false);
        }
        else
        {
            obj = new SceneObject("Object", engine, parent);
        }
        // A root is listed before the rest of its entry is read, so that Build can destroy it when
        // a later member is faulty. Children pass null: they hang under a root.
        made?.Add(obj);

        // From here on the entry is laid over what the template gave: a member that is present
        // replaces the value, an absent one leaves it, and components and children are added to
        // those already copied.
        if (e.TryGetProperty("name", out var name))
            obj.Name = Text(file, path + ".name", name);
        if (e.TryGetProperty("active", out var active))
            obj.SetActiveRaw(Bool(file, path + ".active", active));
        if (e.TryGetProperty("layer", out var layer))
            obj.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) ? l : throw SceneFileException.At(file, path + ".layer", "a layer is a whole number");
        if (e.TryGetProperty("transform", out var t))
            ApplyTransform(file, path + ".transform", t, obj.Transform);
        if (e.TryGetProperty("id", out var id))
        {
            // One id table serves the whole file, so an id may not recur at any depth. Ids compare
            // by ordinal: "Door" and "door" are two ids.
            var key = Text(file, path + ".id", id);
            if (!ids.TryAdd(key, obj))
                throw SceneFileException.At(file, path + ".id", $"the id '{key}' is used twice");
        }

        if (e.TryGetProperty("components", out var comps))
        {
            int ci = 0;
            foreach (var c in Items(file, path + ".components", comps))
            {
                var cpath = $"{path}.components[{ci}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw SceneFileException.At(file, cpath, "a component entry needs \"type\"");
                var type = TypeRegistry.Resolve(typeName.GetString()!)
                    ?? throw SceneFileException.At(file, cpath + ".type", $"unknown component type '{typeName.GetString()}'");
                // An object already has its transform, which the entry's "transform" member sets,
                // so a second one is refused along with types that are not components.
                if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
                    throw SceneFileException.At(file, cpath + ".type", $"'{typeName.GetString()}' is not a component that a file may add");
                foreach (var p in c.EnumerateObject())
                {
                    if (p.Name is not ("type" or "enabled" or "fields"))
                        throw SceneFileException.At(file, $"{cpath}.{p.Name}", $"unknown member '{p.Name}' of a component");
                }
                var component = (Component)Activator.CreateInstance(type)!;
                obj.AddComponent(component, awaken: false);
                if (c.TryGetProperty("enabled", out var en) && component is Behaviour b)
                    b.Enabled = Bool(file, cpath + ".enabled", en);
                if (c.TryGetProperty("fields", out var fields))
                {
                    if (fields.ValueKind != JsonValueKind.Object)
                        throw SceneFileException.At(file, cpath + ".fields", "fields must be a JSON object");
                    pending.Add(new Pending(component, fields, cpath + ".fields"));
                }
                ci++;
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            int k = 0;
            foreach (var child in Items(file, path + ".children", children))
            {
                MakeObject(engine, resources, file, child, $"{path}.children[{k}]", obj.Transform, ids, pending, null);
                k++;
            }
        }
        return obj;
    }

    private static void AssignFields(string file, Dictionary<string, SceneObject> ids, ResourceCache resources, List<Pending> pending)
    {
        // The context holds the file name, ids and resources while the fields are converted. It is
        // disposed when the method ends, also by an exception, so it doesn't outlast this file.
        var ctx = new ReferenceContext { File = file, Ids = ids, Resources = resources };
        using var _ = ReferenceContext.Enter(ctx);
        foreach (var p in pending)
        {
            var type = p.Component.GetType();
            foreach (var member in p.Fields.EnumerateObject())
            {
                var fpath = $"{p.Path}.{member.Name}";
                var field = StoredFields.Find(type, member.Name)
                    ?? throw SceneFileException.At(file, fpath, $"{TypeRegistry.NameOf(type)} has no stored field '{member.Name}'");
                object? value;
                try
                {
                    value = FieldJson.Deserialize(member.Value, field.FieldType, strict: true);
                }
                catch (JsonException je)
                {
                    // The reader's path starts at the field's own value, so its "$" is dropped and
                    // the rest joined on: "$.x" under "$.objects[0].components[1].fields.size"
                    // ends in ".fields.size.x". A bare "$" adds nothing.
                    var inner = je.Path is { Length: > 1 } jp ? jp[1..] : "";
                    throw SceneFileException.At(file, fpath + inner, SceneFileException.Problem(je.Message), je);
                }
                catch (ReferenceException re)
                {
                    throw SceneFileException.At(file, fpath, re.Message, re);
                }
                catch (SceneFileException)
                {
                    throw;
                }
                catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
                {
                    throw SceneFileException.At(file, fpath, ex.Message, ex);
                }
                // Set only after a successful conversion. If the JSON repeats a member, the later
                // value stays.
                field.SetValue(p.Component, value);
            }
            // The check sees this component with its listed fields set, though components later in
            // the queue may still lack theirs. A null result doesn't match the pattern and means
            // no problem.
            if (p.Component is ICheckedOnLoad checkedOnLoad && checkedOnLoad.LoadProblem() is var (name, problem))
                throw SceneFileException.At(file, $"{p.Path}.{name}", problem);
        }
    }


    private static string Text(string file, string path, JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw SceneFileException.At(file, path, "expected a string");

    private static JsonElement.ArrayEnumerator Items(string file, string path, JsonElement e) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw SceneFileException.At(file, path, "expected an array");

    /// <summary>
    /// Just the JSON literals count; 1 or "true" in quotes is refused.
    /// </summary>
    private static bool Bool(string file, string path, JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw SceneFileException.At(file, path, "expected true or false"),
    };

    /// <summary>
    /// Sets the local pose. A member left out keeps its value, so giving "position" alone on a
    /// template's copy moves it and leaves its rotation and scale.
    /// </summary>
    private static void ApplyTransform(string file, string path, JsonElement t, Transform into)
    {
        if (t.ValueKind != JsonValueKind.Object)
            throw SceneFileException.At(file, path, "a transform is an object with position, rotation and scale");
        foreach (var p in t.EnumerateObject())
        {
            var v = Vec(file, $"{path}.{p.Name}", p.Value);
            switch (p.Name)
            {
                case "position":
                    into.LocalPosition = v;
                    break;
                case "rotation":
                    into.LocalEuler = v;
                    break;
                case "scale":
                    into.LocalScale = v;
                    break;
                default:
                    throw SceneFileException.At(file, $"{path}.{p.Name}", $"unknown member '{p.Name}' of a transform");
            }
        }
    }

    private static Vector3 Vec(string file, string path, JsonElement e)
    {
        try
        {
            return (Vector3)FieldJson.Deserialize(e, typeof(Vector3), strict: true)!;
        }
        catch (JsonException je)
        {
            throw SceneFileException.At(file, path, SceneFileException.Problem(je.Message), je);
        }
    }
}
