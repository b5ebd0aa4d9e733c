using System.Text.Json;

namespace Tunara.Platform;

/// <summary>
/// Named actions and the keys and pad buttons bound to each, with the state of every action in the
/// current frame. Behaviours ask for actions (<see cref="Input.ActionPressed"/>), never for keys, so a
/// rebinding reaches all of them at once. A binding may serve several actions (Escape pauses a week and
/// closes an ad); <see cref="Clashes"/> finds such sharing among the actions a settings screen shows.
/// Main thread only.
/// </summary>
public sealed class ActionTable
{
    private sealed class Entry(string name, InputBinding[] defaults, bool answersWhileCaptured)
    {
        public readonly string Name = name;
        public readonly InputBinding[] Defaults = defaults;
        public readonly bool AnswersWhileCaptured = answersWhileCaptured;
        public List<InputBinding> Bindings = [.. defaults];
        public bool Held, Pressed, Released;
    }

    /// <summary>The version of <see cref="ToJson"/>'s text; <see cref="LoadJson"/> refuses any other.</summary>
    public const int Format = 1;

    private const int MaxBindingsPerAction = 16;

    private readonly List<Entry> _entries = [];
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);

    internal ActionTable() => InputActions.DefineDefaults(this);

    /// <summary>Raised after any binding changes (rebinding, reset, load).</summary>
    public event Action? Changed;

    /// <summary>Every action in the order it was defined.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (var e in _entries)
                yield return e.Name;
        }
    }

    public bool IsDefined(string action) => _byName.ContainsKey(action);

    /// <summary>
    /// Adds an action with its default bindings. Defining a name that exists already changes nothing, so
    /// a behaviour may define its own actions each time it is created.
    /// </summary>
    /// <param name="action">The action's name.</param>
    /// <param name="defaults">The bindings it starts with and goes back to on a reset.</param>
    /// <param name="answersWhileCaptured">Whether presses count while a full-screen ad holds the input (the window's own keys).</param>
    public void Define(string action, IEnumerable<InputBinding> defaults, bool answersWhileCaptured = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(action);
        if (_byName.ContainsKey(action))
            return;
        var e = new Entry(action, Clean(defaults), answersWhileCaptured);
        _entries.Add(e);
        _byName[action] = e;
    }

    public IReadOnlyList<InputBinding> BindingsOf(string action) => Get(action).Bindings;

    public IReadOnlyList<InputBinding> DefaultsOf(string action) => Get(action).Defaults;

    /// <summary>Replaces the bindings of <paramref name="action"/> (duplicates and <see cref="InputBinding.None"/> dropped).</summary>
    public void SetBindings(string action, IEnumerable<InputBinding> bindings)
    {
        Get(action).Bindings = [.. Clean(bindings)];
        Changed?.Invoke();
    }

    /// <summary>Adds one binding to <paramref name="action"/>; false when it was bound already or is none.</summary>
    public bool Bind(string action, InputBinding binding)
    {
        var e = Get(action);
        if (binding == InputBinding.None || e.Bindings.Contains(binding) || e.Bindings.Count >= MaxBindingsPerAction)
            return false;
        e.Bindings.Add(binding);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Removes one binding from <paramref name="action"/>; false when it was not bound.</summary>
    public bool Unbind(string action, InputBinding binding)
    {
        if (!Get(action).Bindings.Remove(binding))
            return false;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives <paramref name="action"/> its default bindings back.</summary>
    public void Reset(string action) => SetBindings(action, Get(action).Defaults);

    public void ResetAll()
    {
        foreach (var e in _entries)
            e.Bindings = [.. e.Defaults];
        Changed?.Invoke();
    }

    /// <summary>The actions <paramref name="binding"/> is bound to, in definition order.</summary>
    public IReadOnlyList<string> ActionsBoundTo(InputBinding binding)
    {
        var list = new List<string>();
        foreach (var e in _entries)
        {
            if (e.Bindings.Contains(binding))
                list.Add(e.Name);
        }
        return list;
    }

    public bool IsBound(string action, InputBinding binding) => Get(action).Bindings.Contains(binding);

    /// <summary>
    /// Every binding that more than one of <paramref name="among"/> (all actions when null) answers to,
    /// with those actions; a rebinding screen shows these so that one key does not play two lanes.
    /// </summary>
    public IReadOnlyList<(InputBinding Binding, IReadOnlyList<string> Actions)> Clashes(IEnumerable<string>? among = null)
    {
        var chosen = among is null ? _entries : among.Select(Get).Distinct().ToList();
        var users = new Dictionary<InputBinding, List<string>>();
        var order = new List<InputBinding>();
        foreach (var e in chosen)
        {
            foreach (var b in e.Bindings)
            {
                if (!users.TryGetValue(b, out var names))
                {
                    users[b] = names = [];
                    order.Add(b);
                }
                names.Add(e.Name);
            }
        }
        return [.. order.Where(b => users[b].Count > 1).Select(b => (b, (IReadOnlyList<string>)users[b]))];
    }

    /// <summary>The bindings as text: <c>{"format": 1, "actions": {"LaneLeft": ["key:Left", "pad:DpadLeft"], …}}</c>.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("actions");
            foreach (var e in _entries)
            {
                w.WriteStartArray(e.Name);
                foreach (var b in e.Bindings)
                    w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Applies bindings written by <see cref="ToJson"/>. Actions the text leaves out keep theirs; unknown
    /// actions and unreadable bindings are skipped. Returns what was skipped, one line each; malformed
    /// text or another format changes nothing and is one line.
    /// </summary>
    public IReadOnlyList<string> LoadJson(string json)
    {
        var problems = new List<string>();
        var updates = new List<(Entry, List<InputBinding>)>();
        try
        {
            using var doc = JsonDocument.Parse(json, JsonRules.Document);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format)
                return [$"the bindings are not in format {Format}; nothing was changed"];
            if (!root.TryGetProperty("actions", out var actions) || actions.ValueKind != JsonValueKind.Object)
                return ["the bindings have no \"actions\" object; nothing was changed"];
            foreach (var p in actions.EnumerateObject())
            {
                if (!_byName.TryGetValue(p.Name, out var e))
                {
                    problems.Add($"unknown action '{p.Name}' skipped");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.Array)
                {
                    problems.Add($"'{p.Name}' is not a list of bindings; it keeps its own");
                    continue;
                }
                var list = new List<InputBinding>();
                foreach (var item in p.Value.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String && InputBinding.TryParse(item.GetString(), out var b))
                        list.Add(b);
                    else
                        problems.Add($"'{p.Name}': the binding {item.GetRawText()} is not a key or pad button; skipped");
                }
                updates.Add((e, list));
            }
        }
        catch (JsonException ex)
        {
            return [$"the bindings cannot be read ({ex.Message}); nothing was changed"];
        }
        foreach (var (e, list) in updates)
            e.Bindings = [.. Clean(list)];
        Changed?.Invoke();
        return problems;
    }

    /// <summary>True while any binding of the action is held.</summary>
    public bool Held(string action) => Get(action).Held;

    /// <summary>True in the frame in which a binding of the action went down.</summary>
    public bool Pressed(string action) => Get(action).Pressed;

    /// <summary>True in the frame in which the last held binding of the action came up.</summary>
    public bool Released(string action) => Get(action).Released;

    internal void Update(InputState input, bool captured)
    {
        foreach (var e in _entries)
        {
            bool held = false, pressed = false, released = false;
            foreach (var b in e.Bindings)
            {
                held |= input.IsHeld(b);
                pressed |= input.WasPressed(b);
                released |= input.WasReleased(b);
            }
            if (captured && e.AnswersWhileCaptured)
            {
                foreach (var ev in input.FrameEvents)
                    pressed |= ev.Pressed != InputBinding.None && e.Bindings.Contains(ev.Pressed);
            }
            e.Held = held;
            e.Pressed = pressed;
            e.Released = released && !held;
        }
    }

    internal void ClearEdges()
    {
        foreach (var e in _entries)
        {
            e.Pressed = false;
            e.Released = false;
        }
    }

    private Entry Get(string action) =>
        _byName.TryGetValue(action, out var e) ? e : throw new KeyNotFoundException($"no input action is named '{action}'");

    private static InputBinding[] Clean(IEnumerable<InputBinding> bindings) =>
        [.. bindings.Where(b => b != InputBinding.None).Distinct().Take(MaxBindingsPerAction)];
}
