namespace Tunara.Platform;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object and the object's children. Parameters are set
/// by name; each frame the animator advances by the scaled delta (so a time scale of 0 freezes it),
/// takes at most one transition and writes the pose to the bound members. Without a graph it does nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine to play, e.g. {"asset": "animations/lane"} in a scene file.</summary>
    public AnimationGraph? graph;

    /// <summary>Multiplier of the delta this animator advances by.</summary>
    public float speed = 1f;

    /// <summary>Advance by real time, so the animator also plays while the game is paused (a pause panel's fade).</summary>
    public bool unscaledTime;

    private AnimationGraph? _bound;
    private AnimationGraph? _parametersOf;
    private float[] _values = [];
    private HashSet<string>? _warned;

    private MemberAccessor?[] _accessors = [];
    private object?[] _targets = [];
    private object?[]?[] _assets = [];
    private PoseValue[] _rest = [];
    private PoseValue[] _pose = [];
    private PoseValue[] _from = [];
    private PoseValue[] _written = [];
    private bool _writtenOnce;

    private int _state = -1;
    private float _stateTime;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>The name of the state being played (the target of a running blend), or null before the first frame.</summary>
    public string? CurrentState => _bound is { } g && _state >= 0 ? g.States[_state].Name : null;

    /// <summary>Time in the current state as a fraction of its clip's length; past 1 once a clip has run through (loops count on).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_bound is not { } g || _state < 0)
                return 0;
            var length = g.States[_state].Clip.Length;
            return length > 0 ? _stateTime / length : 1f;
        }
    }

    /// <summary>True while numeric values cross-fade from the previous state's pose.</summary>
    public bool IsInTransition => _blending;

    public void SetBool(string name, bool value) => Set(name, AnimationParameterKind.Bool, value ? 1 : 0);

    public void SetInteger(string name, int value) => Set(name, AnimationParameterKind.Int, value);

    public void SetFloat(string name, float value) => Set(name, AnimationParameterKind.Float, value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 0);

    /// <summary>The value of a bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(name, AnimationParameterKind.Bool) != 0;

    public int GetInteger(string name) => (int)Get(name, AnimationParameterKind.Int);

    public float GetFloat(string name) => Get(name, AnimationParameterKind.Float);

    /// <summary>
    /// Compiles the accessors of two members graphs commonly animate (a transform's position, a sprite
    /// renderer's sprite). The first compile of all loads and compiles the expression compiler itself, which
    /// the first animator's first frame would otherwise wait for; called on a worker at start, that is paid on
    /// another core. Any thread; the accessors are cached for every animator.
    /// </summary>
    public static void PrepareAccessors()
    {
        MemberAccessor.For(typeof(Transform), "LocalPosition.y", AnimationValueKind.Number);
        MemberAccessor.For(typeof(SpriteRenderer), "sprite", AnimationValueKind.Asset);
    }

    protected override void OnFrame() => Evaluate((unscaledTime ? Time.UnscaledDelta : Time.Delta) * speed);

    /// <summary>A re-shown object plays again from the default state (a panel fades in each time it opens); bindings, rest values and parameters stay.</summary>
    protected override void OnEnabled()
    {
        if (_bound is not { } g)
            return;
        _state = g.DefaultState;
        _stateTime = 0;
        _blending = false;
    }

    /// <summary>One evaluation: advance, at most one transition, then the pose.</summary>
    internal void Evaluate(float delta)
    {
        var g = graph;
        if (g is null)
            return;
        if (!ReferenceEquals(g, _bound))
        {
            Bind(g);
        }
        else
        {
            if (!(delta > 0))
                return;
            FollowOutsideChanges(g);
            Advance(delta);
        }
        TakeTransition(g);
        Sample(g, _pose);
        Write();
    }

    private void Advance(float delta)
    {
        _stateTime += delta * _bound!.States[_state].Speed;
        if (_blending)
        {
            _blendElapsed += delta;
            if (_blendElapsed >= _blendDuration)
                _blending = false;
        }
    }

    private void TakeTransition(AnimationGraph g)
    {
        foreach (var t in g.AnyTransitions)
        {
            // A state already playing is not restarted by its own "any" transition every frame.
            if (t.To != _state && Passes(t))
            {
                Fire(g, t);
                return;
            }
        }
        foreach (var t in g.States[_state].Transitions)
        {
            if (Passes(t))
            {
                Fire(g, t);
                return;
            }
        }
    }

    private bool Passes(AnimationTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime)
            return false;
        foreach (var c in t.Conditions)
        {
            if (!c.Holds(_values[c.Parameter]))
                return false;
        }
        return true;
    }

    private void Fire(AnimationGraph g, AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (g.Parameters[c.Parameter].Kind == AnimationParameterKind.Trigger)
                _values[c.Parameter] = 0;
        }
        if (t.Duration > 0)
        {
            Sample(g, _from);
            _blending = true;
            _blendElapsed = 0;
            _blendDuration = t.Duration;
        }
        else
            _blending = false;
        _state = t.To;
        _stateTime = 0;
    }

    private void Sample(AnimationGraph g, PoseValue[] into)
    {
        var state = g.States[_state];
        var clip = state.Clip;
        var time = clip.ClipTime(_stateTime, state.Loop);
        var byChannel = clip.CurveByChannel;
        float w = _blending ? _blendElapsed / _blendDuration : 1f;
        for (int c = 0; c < _accessors.Length; c++)
        {
            if (_accessors[c] is null)
                continue;
            int ci = byChannel.Length > 0 ? byChannel[c] : -1;
            PoseValue target;
            if (ci < 0)
                target = _rest[c];
            else
            {
                var curve = clip.Curves[ci];
                target = curve.Sample(time, _rest[c], _assets[curve.Id]);
            }
            if (w < 1f && g.Channels[c].Blends)
                target.Num = System.Numerics.Vector4.Lerp(_from[c].Num, target.Num, w);
            into[c] = target;
        }
    }

    /// <summary>
    /// A member that something else changed since the last write (a layout placing a button, game code
    /// switching a child off) keeps that change as its rest value, so offsets play around where it now stands.
    /// </summary>
    private void FollowOutsideChanges(AnimationGraph g)
    {
        for (int c = 0; c < _accessors.Length; c++)
        {
            var accessor = _accessors[c];
            if (accessor is null)
                continue;
            var now = accessor.Read(_targets[c]!);
            if (g.Channels[c].Blends)
            {
                var moved = now.Num - _written[c].Num;
                var size = System.Numerics.Vector4.Abs(moved);
                // Reading back through conversions (Euler angles) is not exact; only a real move counts.
                if (Math.Max(Math.Max(size.X, size.Y), Math.Max(size.Z, size.W)) <= 1e-4f)
                    continue;
                _rest[c].Num += moved;
                _from[c].Num += moved;
            }
            else if (now.SameAs(_written[c]))
                continue;
            else
                _rest[c] = now;
            _written[c] = now;
        }
    }

    private void Write()
    {
        for (int c = 0; c < _accessors.Length; c++)
        {
            var accessor = _accessors[c];
            if (accessor is null)
                continue;
            // Unchanged values are not written again: it spares transforms and lets game code adjust a member at rest.
            if (_writtenOnce && _pose[c].SameAs(_written[c]))
                continue;
            accessor.Write(_targets[c]!, _pose[c]);
            _written[c] = _pose[c];
        }
        _writtenOnce = true;
    }

    private void Bind(AnimationGraph g)
    {
        EnsureParameters(g);
        int n = g.Channels.Length;
        _accessors = new MemberAccessor?[n];
        _targets = new object?[n];
        _rest = new PoseValue[n];
        _pose = new PoseValue[n];
        _from = new PoseValue[n];
        _written = new PoseValue[n];
        _assets = new object?[g.Curves.Length][];
        _writtenOnce = false;
        for (int c = 0; c < n; c++)
            BindChannel(g, c);
        _bound = g;
        _state = g.DefaultState;
        _stateTime = 0;
        _blending = false;
    }

    private void BindChannel(AnimationGraph g, int c)
    {
        var channel = g.Channels[c];
        try
        {
            var obj = Object;
            foreach (var name in channel.Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                obj = obj.Transform.Find(name)?.Object ?? throw new ArgumentException($"'{obj.Name}' has no child '{name}'");
            object target;
            MemberAccessor accessor;
            if (channel.IsActiveFlag)
            {
                target = obj;
                accessor = MemberAccessor.ActiveFlag;
            }
            else
            {
                var component = FindComponent(obj, channel.Component) ?? throw new ArgumentException($"'{obj.Name}' has no {channel.Component} component");
                target = component;
                accessor = MemberAccessor.For(component.GetType(), channel.Member, channel.Kind);
            }
            if (channel.Kind == AnimationValueKind.Asset)
                ResolveAssets(g, c, accessor.ValueType);
            _targets[c] = target;
            _rest[c] = accessor.Read(target);
            _accessors[c] = accessor;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{g.File}: {channel.Source}: {Object.Name} cannot animate {channel.Component} '{channel.Member}': {e.Message}");
        }
    }

    private void ResolveAssets(AnimationGraph g, int channel, Type type)
    {
        foreach (var curve in g.Curves)
        {
            if (curve.Channel != channel)
                continue;
            var assets = new object?[curve.Keys.Length];
            for (int k = 0; k < assets.Length; k++)
            {
                var path = curve.Keys[k].AssetPath!;
                assets[k] = Resources.Load(type, path) ?? throw new ArgumentException($"no {type.Name} resource at '{path}'");
            }
            _assets[curve.Id] = assets;
        }
    }

    /// <summary>By registered type name ("SpriteRenderer", "Vexa.X"), else by the short name of the class or a base class ("Graphic" finds an Image or a TextLabel).</summary>
    private static Component? FindComponent(SceneObject obj, string name)
    {
        if (TypeRegistry.Resolve(name) is { } type && obj.GetComponent(type) is { } registered)
            return registered;
        foreach (var c in obj.Components)
        {
            if (c.Destroyed)
                continue;
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == name)
                    return c;
            }
        }
        return null;
    }

    private void EnsureParameters(AnimationGraph g)
    {
        if (ReferenceEquals(_parametersOf, g))
            return;
        _parametersOf = g;
        _values = new float[g.Parameters.Length];
        for (int i = 0; i < _values.Length; i++)
            _values[i] = g.Parameters[i].Default;
    }

    private int Find(string name, AnimationParameterKind kind, bool writing)
    {
        var g = graph;
        if (g is null)
            return -1;
        EnsureParameters(g);
        if (g.ParameterIndex.TryGetValue(name, out var i))
        {
            var actual = g.Parameters[i].Kind;
            if (actual == kind || (kind == AnimationParameterKind.Bool && actual == AnimationParameterKind.Trigger && !writing))
                return i;
            WarnOnce(name, $"Parameter '{name}' is of kind {Kind(actual)}, not {Kind(kind)}.");
            return -1;
        }
        WarnOnce(name, $"Parameter '{name}' does not exist.");
        return -1;
    }

    private void Set(string name, AnimationParameterKind kind, float value)
    {
        int i = Find(name, kind, writing: true);
        if (i >= 0)
            _values[i] = value;
    }

    private float Get(string name, AnimationParameterKind kind)
    {
        int i = Find(name, kind, writing: false);
        return i >= 0 ? _values[i] : 0;
    }

    private void WarnOnce(string name, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
            Log.Warning(message);
    }

    private static string Kind(AnimationParameterKind k) => k.ToString().ToLowerInvariant();
}
