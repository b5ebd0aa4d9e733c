/*
 * Turns the parsed JSON of one graph into an AnimationGraph in which names have become indexes.
 * Read works in a fixed order (parameters, clips, states, default state, transitions), because
 * each later section looks up names that an earlier one declared. A clip is read through ReadClip,
 * ReadCurve and ReadValue, which pool their curves and channels in the reader's fields, whichever
 * clip or state they stand in. Those fields are not cleared, so one reader serves one graph. Any
 * breach of the format ends the reading with the exception that Fail makes, so no half-read graph
 * is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// Reads a graph file strictly: unknown members, wrong kinds of value and names that point nowhere
/// are errors naming the file and the JSON path.
/// </summary>
internal sealed class AnimationGraphReader(string file)
{
    /// <summary>
    /// A channel's position here is the number its curves carry, so entries are only appended,
    /// never reordered.
    /// </summary>
    private readonly List<AnimationChannel> _channels = [];
    /// <summary>
    /// From (child path, component, member) to the position in _channels. The value kind is left
    /// out of the key, so that a second curve of another kind finds the same channel and can be
    /// refused.
    /// </summary>
    private readonly Dictionary<(string, string, string), int> _channelIndex = [];
    /// <summary>
    /// The curves of all clips together, named and inline; a curve's Id is its position here.
    /// </summary>
    private readonly List<AnimationCurve> _curves = [];

    public AnimationGraph Read(JsonElement root, string assetPath)
    {
        Members(root, "$", "a graph", "parameters", "clips", "states", "defaultState", "transitions");
        var g = new AnimationGraph(file, assetPath);

        var parameters = new List<AnimationParameter>();
        ForEach(root, "parameters", "$", (e, path) =>
        {
            // The index is the count before the parameter is added, so it equals the position in
            // g.Parameters: the first gets 0, the second 1. Conditions keep that index instead of
            // the name.
            var p = ReadParameter(e, path);
            if (!g.ParameterIndex.TryAdd(p.Name, parameters.Count))
                throw Fail(path + ".name", $"the parameter '{p.Name}' is declared twice");
            parameters.Add(p);
        });
        // Must be set before the transitions are read: ReadCondition looks up the parameter's kind
        // in this array.
        g.Parameters = [.. parameters];

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var clipsElement))
        {
            if (clipsElement.ValueKind != JsonValueKind.Object)
                throw Fail("$.clips", "clips must be an object of named clips");
            foreach (var c in clipsElement.EnumerateObject())
                clips[c.Name] = ReadClip(c.Value, $"$.clips.{c.Name}");
        }

        var states = new List<AnimationState>();
        ForEach(root, "states", "$", (e, path) =>
        {
            var s = ReadState(e, path, clips);
            if (states.Any(x => x.Name == s.Name))
                throw Fail(path + ".name", $"the state '{s.Name}' is declared twice");
            states.Add(s);
        });
        if (states.Count == 0)
            throw Fail("$.states", "a graph needs at least one state");
        // StateIndexOf searches this array, so it has to be filled before the default state and
        // the transitions are resolved.
        g.States = [.. states];

        // Without this member DefaultState stays 0, the first state of the file; the check above
        // has made sure there is one.
        if (root.TryGetProperty("defaultState", out var def))
        {
            var name = Text(def, "$.defaultState");
            g.DefaultState = g.StateIndexOf(name);
            if (g.DefaultState < 0)
                throw Fail("$.defaultState", $"no state is named '{name}'");
        }

        var any = new List<AnimationTransition>();
        // One list for each state, by state index. A From of -1 means "any" and goes to the
        // separate list; each list keeps the file's order.
        var outgoing = new List<AnimationTransition>[states.Count];
        for (int i = 0; i < outgoing.Length; i++)
            outgoing[i] = [];
        ForEach(root, "transitions", "$", (e, path) =>
        {
            var t = ReadTransition(e, path, g);
            (t.From < 0 ? any : outgoing[t.From]).Add(t);
        });
        g.AnyTransitions = [.. any];
        // The states are objects shared with g.States, so setting their transitions through the
        // list reaches the graph as well.
        for (int i = 0; i < states.Count; i++)
            states[i].Transitions = [.. outgoing[i]];

        // Only now are the channels complete, since inline clips of states add some too. Indexing
        // a clip earlier would give it a map too short for channels found later.
        g.Channels = [.. _channels];
        g.Curves = [.. _curves];
        // The shared empty clip of clip-less states stays unindexed: every graph's channels rest in it.
        foreach (var clip in clips.Values.Concat(states.Select(s => s.Clip)).Distinct())
        {
            // A clip named by several states is indexed once, thanks to Distinct. Its map gets one
            // entry for each channel of the whole graph, -1 where the clip has no curve.
            if (!ReferenceEquals(clip, AnimationClip.Empty))
                clip.IndexChannels(_channels.Count);
        }
        return g;
    }

    private AnimationParameter ReadParameter(JsonElement e, string path)
    {
        Members(e, path, "a parameter", "name", "kind", "default");
        var name = RequiredText(e, "name", path);
        var kindText = RequiredText(e, "kind", path);
        var kind = kindText switch
        {
            "bool" => AnimationParameterKind.Bool,
            "int" => AnimationParameterKind.Int,
            "float" => AnimationParameterKind.Float,
            "trigger" => AnimationParameterKind.Trigger,
            _ => throw Fail(path + ".kind", $"'{kindText}' is not a parameter kind (bool, int, float, trigger)"),
        };
        float value = 0;
        if (e.TryGetProperty("default", out var d))
        {
            var dpath = path + ".default";
            // Every kind is kept as a float: true becomes 1 and false 0, which is what the If and
            // IfNot conditions test against zero. With no default the value is 0.
            value = kind switch
            {
                AnimationParameterKind.Bool or AnimationParameterKind.Trigger => Flag(d, dpath) ? 1 : 0,
                AnimationParameterKind.Int => Integer(d, dpath),
                _ => Number(d, dpath),
            };
        }
        return new AnimationParameter(name, kind, value);
    }

    private AnimationState ReadState(JsonElement e, string path, Dictionary<string, AnimationClip> clips)
    {
        Members(e, path, "a state", "name", "clip", "speed", "loop");
        var s = new AnimationState(RequiredText(e, "name", path));
        if (e.TryGetProperty("clip", out var clip))
        {
            // A string picks a clip of "clips", and states naming the same one share a single
            // object. Anything else is read as an inline clip that belongs to this state alone.
            if (clip.ValueKind == JsonValueKind.String)
            {
                var clipName = clip.GetString()!;
                s.Clip = clips.TryGetValue(clipName, out var named) ? named : throw Fail(path + ".clip", $"no clip is named '{clipName}'");
            }
            else
                s.Clip = ReadClip(clip, path + ".clip");
        }
        if (e.TryGetProperty("speed", out var speed))
            s.Speed = NonNegative(speed, path + ".speed");
        if (e.TryGetProperty("loop", out var loop))
            s.Loop = Flag(loop, path + ".loop");
        return s;
    }

    private AnimationClip ReadClip(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(path, "a clip is the name of a clip of \"clips\" or an object with \"length\" and \"curves\"");
        Members(e, path, "a clip", "length", "curves");
        var curves = new List<AnimationCurve>();
        // The channels this clip already animates. IndexChannels has room for one curve per
        // channel, so a second would silently replace the first.
        var seen = new HashSet<int>();
        ForEach(e, "curves", path, (c, cpath) =>
        {
            var curve = ReadCurve(c, cpath);
            if (!seen.Add(curve.Channel))
                throw Fail(cpath, "the clip already has a curve for this member");
            curves.Add(curve);
        });
        // Keys are in time order, so the last key of a curve is its latest: curves ending at 0.2
        // and 0.5 give a length of 0.5. A clip without curves gets 0.
        float length = curves.Count == 0 ? 0 : curves.Max(c => c.Keys[^1].Time);
        // A given length wins over the keys. Longer than the last key, the clip holds its final
        // values for the rest; shorter, the keys beyond it are not reached, since ClipTime stays
        // within the length.
        if (e.TryGetProperty("length", out var len))
            length = NonNegative(len, path + ".length");
        return new AnimationClip(length, [.. curves]);
    }

    private AnimationCurve ReadCurve(JsonElement e, string path)
    {
        Members(e, path, "a curve", "path", "component", "member", "relative", "keys");
        var child = e.TryGetProperty("path", out var p) ? Text(p, path + ".path") : "";
        var component = e.TryGetProperty("component", out var c) ? Text(c, path + ".component") : "";
        var member = RequiredText(e, "member", path);
        // An empty component stands for the object itself, whose one animated member is "active".
        if (component.Length == 0 && member != "active")
            throw Fail(path + ".component", $"a curve of '{member}' needs the component that has it (only \"active\" belongs to the object)");

        var keys = new List<AnimationKey>();
        AnimationValueKind? kind = null;
        ForEach(e, "keys", path, (k, kpath) =>
        {
            Members(k, kpath, "a key", "t", "value");
            if (!k.TryGetProperty("t", out var t))
                throw Fail(kpath, "a key needs \"t\"");
            var time = NonNegative(t, kpath + ".t");
            // Equal times are allowed and make a jump: with keys 0 at 0 s, 0 at 0.5 s and 1 at 0.5
            // s, Sample gives 0 just before 0.5 and 1 from 0.5 on. A time going backwards would
            // break its binary search.
            if (keys.Count > 0 && time < keys[^1].Time)
                throw Fail(kpath + ".t", "keys must be in time order");
            if (!k.TryGetProperty("value", out var v))
                throw Fail(kpath, "a key needs \"value\"");
            var (key, keyKind) = ReadValue(v, time, kpath + ".value");
            if (kind is { } known && known != keyKind)
                throw Fail(kpath + ".value", $"every key of a curve holds the same kind of value; this one is {Describe(keyKind)}, the first {Describe(known)}");
            kind = keyKind;
            keys.Add(key);
        });
        if (keys.Count == 0)
            throw Fail(path + ".keys", "a curve needs at least one key");
        // At least one key was read, so the kind is set; it is the kind they all share.
        var k = kind!.Value;
        if (component.Length == 0 && k != AnimationValueKind.Bool)
            throw Fail(path + ".keys", "the active flag takes true or false");

        // Laid-out positions stay where the layout put them; the clip moves the object around them.
        bool relative = k is not (AnimationValueKind.Bool or AnimationValueKind.Asset) && member.Contains("position", StringComparison.OrdinalIgnoreCase);
        // The file can override the guess made from the member's name in either direction: false
        // makes a position absolute, true adds the keys of, say, a scale to its value at binding.
        if (e.TryGetProperty("relative", out var rel))
            relative = Flag(rel, path + ".relative");
        // Reached only by an explicit "relative": true, as the guess is false for these two kinds.
        // The "or" belongs to the pattern, so relative is required for both.
        if (relative && k is AnimationValueKind.Bool or AnimationValueKind.Asset)
            throw Fail(path + ".relative", $"{Describe(k)} cannot be relative");

        var channelKey = (child, component, member);
        // The first curve of a member creates its channel and fixes the kind; later curves, in any
        // clip, reuse the number. If clip A and clip B both animate the same member, both curves
        // carry the same channel.
        if (!_channelIndex.TryGetValue(channelKey, out var channel))
        {
            channel = _channels.Count;
            _channelIndex[channelKey] = channel;
            _channels.Add(new AnimationChannel(child, component, member, k, path));
        }
        else if (_channels[channel].Kind != k)
            throw Fail(path + ".keys", $"another curve animates this member with {Describe(_channels[channel].Kind)}");

        // The Id is taken before the curve is added, so it matches the curve's index in g.Curves.
        var curve = new AnimationCurve(channel, k, relative, [.. keys]) { Id = _curves.Count };
        _curves.Add(curve);
        return curve;
    }

    /// <summary>
    /// Puts each kind of value into a Vector4, unused parts zero, and reports the kind alongside.
    /// An asset key holds only the path as text; nothing is loaded here.
    /// </summary>
    private (AnimationKey, AnimationValueKind) ReadValue(JsonElement v, float time, string path)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                return (new AnimationKey(time, new Vector4(Number(v, path), 0, 0, 0)), AnimationValueKind.Number);
            case JsonValueKind.True or JsonValueKind.False:
                return (new AnimationKey(time, new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0)), AnimationValueKind.Bool);
            case JsonValueKind.Object when v.TryGetProperty("asset", out var asset):
                Members(v, path, "an asset reference", "asset");
                return (new AnimationKey(time, default, Text(asset, path + ".asset")), AnimationValueKind.Asset);
            // "r" marks a colour and "x" a vector, so these two cannot be left out, while the
            // other parts can: {"r": 1} reads as (1, 0, 0, 1), opaque, but {"y": 1} is refused.
            case JsonValueKind.Object when v.TryGetProperty("r", out _):
                Members(v, path, "a colour", "r", "g", "b", "a");
                return (new AnimationKey(time, new Vector4(Part(v, "r", path, 0), Part(v, "g", path, 0), Part(v, "b", path, 0), Part(v, "a", path, 1))), AnimationValueKind.Color);
            case JsonValueKind.Object when v.TryGetProperty("x", out _):
                Members(v, path, "a vector", "x", "y", "z");
                return (new AnimationKey(time, new Vector4(Part(v, "x", path, 0), Part(v, "y", path, 0), Part(v, "z", path, 0), 0)), AnimationValueKind.Vector);
            default:
                throw Fail(path, "a key value is a number, true or false, a colour {r,g,b,a}, a vector {x,y,z} or {\"asset\": \"path\"}");
        }
    }

    private AnimationTransition ReadTransition(JsonElement e, string path, AnimationGraph g)
    {
        Members(e, path, "a transition", "from", "to", "conditions", "hasExitTime", "exitTime", "duration");
        var t = new AnimationTransition();
        var from = RequiredText(e, "from", path);
        // StateIndexOf also gives -1 for an unknown name, the same number as "any", so the next
        // check compares the text to tell them apart.
        t.From = from == "any" ? -1 : g.StateIndexOf(from);
        if (t.From < 0 && from != "any")
            throw Fail(path + ".from", $"no state is named '{from}' (or use \"any\")");
        var to = RequiredText(e, "to", path);
        t.To = g.StateIndexOf(to);
        if (t.To < 0)
            throw Fail(path + ".to", $"no state is named '{to}'");

        var conditions = new List<AnimationCondition>();
        ForEach(e, "conditions", path, (c, cpath) => conditions.Add(ReadCondition(c, cpath, g)));
        t.Conditions = [.. conditions];
        if (e.TryGetProperty("hasExitTime", out var het))
            t.HasExitTime = Flag(het, path + ".hasExitTime");
        if (e.TryGetProperty("exitTime", out var et))
            t.ExitTime = NonNegative(et, path + ".exitTime");
        if (e.TryGetProperty("duration", out var d))
            t.Duration = NonNegative(d, path + ".duration");
        // With neither a condition nor an exit time, nothing would hold the transition back.
        if (!t.HasExitTime && t.Conditions.Length == 0)
            throw Fail(path, "a transition without conditions needs \"hasExitTime\": true, or it would be taken every frame");
        return t;
    }

    private AnimationCondition ReadCondition(JsonElement e, string path, AnimationGraph g)
    {
        Members(e, path, "a condition", "param", "mode", "value");
        var name = RequiredText(e, "param", path);
        if (!g.ParameterIndex.TryGetValue(name, out var index))
            throw Fail(path + ".param", $"no parameter is named '{name}'");
        var kind = g.Parameters[index].Kind;
        var modeText = RequiredText(e, "mode", path);
        var mode = modeText switch
        {
            "if" => ConditionMode.If,
            "ifNot" => ConditionMode.IfNot,
            "equals" => ConditionMode.Equals,
            "notEqual" => ConditionMode.NotEqual,
            "greater" => ConditionMode.Greater,
            "less" => ConditionMode.Less,
            _ => throw Fail(path + ".mode", $"'{modeText}' is not a condition mode (if, ifNot, equals, notEqual, greater, less)"),
        };
        bool flagKind = kind is AnimationParameterKind.Bool or AnimationParameterKind.Trigger;
        // Which tests suit which parameter: a trigger takes only "if", a bool "if" and "ifNot", an
        // int the four comparisons, a float only "greater" and "less".
        bool fits = mode switch
        {
            ConditionMode.If => flagKind,
            ConditionMode.IfNot => kind == AnimationParameterKind.Bool,
            ConditionMode.Equals or ConditionMode.NotEqual => kind == AnimationParameterKind.Int,
            _ => kind is AnimationParameterKind.Int or AnimationParameterKind.Float,
        };
        if (!fits)
            throw Fail(path + ".mode", $"'{modeText}' does not apply to the {kind.ToString().ToLowerInvariant()} parameter '{name}'");
        // Stays 0 for bools and triggers, whose tests do not look at it; a "value" given there is
        // an error rather than being ignored.
        float value = 0;
        if (!flagKind)
        {
            if (!e.TryGetProperty("value", out var v))
                throw Fail(path, $"the condition '{modeText}' needs \"value\"");
            value = kind == AnimationParameterKind.Int ? Integer(v, path + ".value") : Number(v, path + ".value");
        }
        else if (e.TryGetProperty("value", out _))
            throw Fail(path + ".value", $"'{modeText}' on a {kind.ToString().ToLowerInvariant()} takes no value");
        return new AnimationCondition(index, mode, value);
    }

    /// <summary>
    /// A missing array counts as empty, so callers that need an element check for it afterwards.
    /// Items are numbered from 0 in the path, as in $.states[2].
    /// </summary>
    private void ForEach(JsonElement parent, string name, string path, Action<JsonElement, string> read)
    {
        if (!parent.TryGetProperty(name, out var array))
            return;
        if (array.ValueKind != JsonValueKind.Array)
            throw Fail($"{path}.{name}", $"{name} must be an array");
        int i = 0;
        foreach (var item in array.EnumerateArray())
            read(item, $"{path}.{name}[{i++}]");
    }

    /// <summary>
    /// Called before an element's members are looked up, because TryGetProperty throws an
    /// InvalidOperationException, without file or path, on anything but an object. Names must match
    /// in case.
    /// </summary>
    private void Members(JsonElement e, string path, string what, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"{what} must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail($"{path}.{p.Name}", $"unknown member '{p.Name}' of {what}");
        }
    }

    /// <summary>
    /// Requires the member to be present and a string; an empty string passes.
    /// </summary>
    private string RequiredText(JsonElement e, string name, string path) =>
        e.TryGetProperty(name, out var v) ? Text(v, $"{path}.{name}") : throw Fail(path, $"\"{name}\" is missing");

    private string Text(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, "expected a string");

    private bool Flag(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, "expected true or false"),
    };

    /// <summary>
    /// The kind is checked first because TryGetSingle throws on other kinds. A number too large for
    /// a float, such as 1e40, can come back as infinity, which IsFinite turns away.
    /// </summary>
    private float Number(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(path, "expected a number");

    private float NonNegative(JsonElement e, string path)
    {
        var f = Number(e, path);
        return f >= 0 ? f : throw Fail(path, "expected a number of zero or more");
    }

    /// <summary>
    /// Refuses fractions such as 3.5 and numbers outside the 32-bit range, instead of rounding
    /// them.
    /// </summary>
    private int Integer(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Fail(path, "expected a whole number");

    /// <summary>
    /// The fallback is only for an absent part; one that is present but not a number is still an
    /// error.
    /// </summary>
    private float Part(JsonElement e, string name, string path, float fallback) =>
        e.TryGetProperty(name, out var v) ? Number(v, $"{path}.{name}") : fallback;

    private static string Describe(AnimationValueKind k) => k switch
    {
        AnimationValueKind.Number => "a number",
        AnimationValueKind.Bool => "true or false",
        AnimationValueKind.Color => "a colour",
        AnimationValueKind.Vector => "a vector",
        _ => "an asset",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Fail(...)"
    /// inside expressions and the compiler sees that the path ends there.
    /// </summary>
    private SceneFileException Fail(string path, string problem) => SceneFileException.At(file, path, problem);
}
