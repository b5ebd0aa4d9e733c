/*
 * Tracks an engine's components and drives each behaviour through creation, enabling, first start,
 * frame and physics calls, disabling and destruction. Register lists a component; AwakenTree or
 * AwakenComponent then leads to Wake, which runs the created and enabled hooks and queues the
 * first start for RunPendingStarts, and only started behaviours are served by FramePass and
 * PhysicsPass. EnabledChanged and RefreshActive move behaviours in and out of the enabled state
 * later on. Since hooks may re-enter almost any of these methods, state flags are set before the
 * hook they belong to, and destroyed components stay listed until Compact.
 */
using System.Reflection;

namespace Tunara.Platform;

/// <summary>
/// Keeps the live components of one engine and calls the behaviour hooks in their fixed order.
/// Lists are appended to during a pass and compacted at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _components = [];
    private readonly List<Behaviour> _frame = [];
    private readonly List<Behaviour> _physics = [];
    private readonly List<Behaviour> _pendingStart = [];
    /// <summary>
    /// The round being started. It is kept apart from _pendingStart so that start hooks can queue
    /// more behaviours while this list is enumerated.
    /// </summary>
    private readonly List<Behaviour> _startBatch = [];
    private readonly Stack<List<SceneObject>> _spareLists = new();
    private readonly Stack<List<Component>> _spareComponents = new();
    private bool _needsCompact;

    /// <summary>
    /// Which per-frame hooks a type overrides, worked out once per type; shared by all engines and
    /// therefore locked.
    /// </summary>
    private static readonly Dictionary<Type, (bool Frame, bool Physics)> OverrideCache = [];

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Live components in creation order (destroyed ones may linger until the end of the frame).</summary>
    public IReadOnlyList<Component> Components => _components;

    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var c in _components)
            {
                // Objects are counted through their transforms; destroyed ones not yet compacted
                // fail Alive and are left out.
                if (c is Transform && c.Alive)
                    n++;
            }
            return n;
        }
    }

    public void Register(Component c)
    {
        _components.Add(c);
        if (c is Behaviour b)
        {
            // Only behaviours that override a per-frame hook enter its list, so the others cost
            // nothing in the passes. One registered during a pass is appended beyond that pass's
            // count and is first called in the next.
            var (frame, physics) = Overrides(b.GetType());
            if (frame)
                _frame.Add(b);
            if (physics)
                _physics.Add(b);
        }
        c.Attached(_engine);
    }

    private static (bool, bool) Overrides(Type t)
    {
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(t, out var o))
            {
                o = (Declares(t, "OnFrame"), Declares(t, "OnPhysicsStep"));
                OverrideCache[t] = o;
            }
            return o;
        }

        // The lookup finds the most derived version, so the declaring type is Behaviour only when
        // nothing overrides the hook: a type overriding just OnFrame yields (true, false). The
        // names are plain strings and must follow any renaming of the hooks, or the lookup returns
        // null and this throws.
        static bool Declares(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Creation and enabling of one component added to an existing object.</summary>
    public void AwakenComponent(Component c)
    {
        // On an inactive object nothing happens yet; RefreshActive wakes the behaviour when the
        // object becomes active.
        if (c is Behaviour b && c.Object.ActiveInHierarchy)
            Wake(b);
    }

    /// <summary>Creation and enabling of every behaviour in a new tree, depth first, once its fields are set.</summary>
    public void AwakenTree(SceneObject root)
    {
        // Flags are set for the whole tree before any hook runs, so a hook that looks at a child
        // sees its final state. A root without a parent counts as having an active one. No change
        // list is needed, as WakeSubtree visits the tree itself.
        UpdateHierarchyFlags(root, root.Transform.Parent?.Object.ActiveInHierarchyRaw ?? true, null);
        WakeSubtree(root);
    }

    private void WakeSubtree(SceneObject obj)
    {
        if (obj.Destroyed || !obj.ActiveInHierarchyRaw)
            return;
        // Hooks may destroy, add or re-parent components and children while they run, so both lists are
        // walked as they were when this object's turn came; whatever is destroyed by its turn is skipped.
        var comps = RentComponents();
        var children = RentList();
        try
        {
            comps.AddRange(obj.Components);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b)
                    Wake(b);
                // A hook may have destroyed or deactivated this object; its remaining behaviours
                // and its children are then left unwoken.
                if (obj.Destroyed || !obj.ActiveInHierarchyRaw)
                    return;
            }
            // Copied only after the object's own behaviours have woken, so children added by their
            // hooks are woken too.
            foreach (var child in obj.Transform.Children)
                children.Add(child.Object);
            foreach (var child in children)
                WakeSubtree(child);
        }
        finally
        {
            ReturnList(children);
            comps.Clear();
            _spareComponents.Push(comps);
        }
    }

    private List<Component> RentComponents() => _spareComponents.Count > 0 ? _spareComponents.Pop() : [];

    /// <summary>
    /// Brings a behaviour up to date with its switch and its object. Repeated calls do no harm,
    /// since CreatedCalled and EnabledState let each hook run only when it is due.
    /// </summary>
    private void Wake(Behaviour b)
    {
        if (!b.Alive || !b.Object.ActiveInHierarchyRaw)
            return;
        if (!b.CreatedCalled)
        {
            // Set before the hook because the hook can lead back here. If it switches Enabled off
            // and on again, the nested Wake runs the enabled hook, and this call then finds
            // EnabledState true and skips it.
            b.CreatedCalled = true;
            Call(b, static x => x.CallCreated());
            if (!b.Alive || !b.Object.ActiveInHierarchyRaw)
                return;
        }
        if (b.Enabled && !b.EnabledState)
        {
            b.EnabledState = true;
            Call(b, static x => x.CallEnabled());
            // Queued even if the enabled hook has just disabled the behaviour; RunPendingStarts
            // checks again before starting it.
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    /// <summary>
    /// Enabled is the switch, EnabledState what the hooks have been told. On an inactive object
    /// only the switch changes, and Wake reads it on activation. Routines are left running, as
    /// disabling a behaviour does not bump RoutineEpoch.
    /// </summary>
    public void EnabledChanged(Behaviour b)
    {
        if (!b.Object.ActiveInHierarchyRaw || !b.Alive)
            return;
        if (b.Enabled)
            Wake(b);
        else if (b.EnabledState)
        {
            b.EnabledState = false;
            Call(b, static x => x.CallDisabled());
        }
    }

    /// <summary>Re-derives active-in-hierarchy below an object whose flag or parent changed, running hooks.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var parentActive = obj.Transform.Parent?.Object.ActiveInHierarchyRaw ?? true;
        var changed = RentList();
        try
        {
            // All flags change before the first hook. Hooks then run in two sweeps, first for
            // objects that went inactive and then for those that became active, parents before
            // children in both.
            UpdateHierarchyFlags(obj, parentActive, changed);
            for (int k = 0; k < changed.Count; k++)
            {
                var o = changed[k];
                // The flag is read again for each object, because an earlier hook may have toggled
                // it since the list was made.
                if (o.ActiveInHierarchyRaw)
                    continue;
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour b)
                    {
                        // Bumped for disabled behaviours too, since their routines also run, and
                        // before the hook, which therefore finds them already ended.
                        b.RoutineEpoch++;
                        if (b.EnabledState)
                        {
                            b.EnabledState = false;
                            Call(b, static x => x.CallDisabled());
                        }
                    }
                }
            }
            for (int k = 0; k < changed.Count; k++)
            {
                var o = changed[k];
                if (o.ActiveInHierarchyRaw && !o.Destroyed)
                {
                    var comps = o.Components;
                    for (int i = 0; i < comps.Count; i++)
                    {
                        if (comps[i] is Behaviour b)
                            Wake(b);
                    }
                }
            }
        }
        finally
        {
            ReturnList(changed);
        }
    }

    private static void UpdateHierarchyFlags(SceneObject obj, bool parentActive, List<SceneObject>? changed)
    {
        // An object is active only if its own flag and all its ancestors' are set: under an
        // inactive parent, a child with ActiveSelf true still gets false. A child whose own flag
        // is off stays false when its parent is toggled, so it is not reported as changed.
        var now = parentActive && obj.ActiveSelf;
        if (now != obj.ActiveInHierarchyRaw)
        {
            obj.ActiveInHierarchyRaw = now;
            changed?.Add(obj);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            UpdateHierarchyFlags(children[i].Object, now, changed);
    }

    public void DestroyObject(SceneObject obj)
    {
        var all = RentList();
        try
        {
            Collect(obj, all);
            // The whole tree is flagged before any hook runs, so Alive is false for every
            // component in it and Wake refuses to revive one.
            foreach (var o in all)
                o.Destroyed = true;

            if (obj.Transform.Parent is { } parent)
                parent.RemoveChildOnDestroy(obj.Transform);
            else
                _engine.Scenes.DetachRoot(obj);

            // Every disabled hook in the tree runs before the first destroyed hook, so a behaviour
            // can still be told of disabling before its neighbours are torn down.
            foreach (var o in all)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour b && b.EnabledState)
                    {
                        b.EnabledState = false;
                        Call(b, static x => x.CallDisabled());
                    }
                }
            }
            foreach (var o in all)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    c.Destroyed = true;
                    if (c is Behaviour b)
                    {
                        b.RoutineEpoch++;
                        // A behaviour that was never created, because its object was never active,
                        // gets no destroyed hook either.
                        if (b.CreatedCalled)
                            Call(b, static x => x.CallDestroyed());
                    }
                    // Runs for every component, not only behaviours, and after the destroyed hook,
                    // so the hook still runs with the component registered.
                    c.Detached(_engine);
                }
            }
            _needsCompact = true;
        }
        finally
        {
            ReturnList(all);
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                Collect(children[i].Object, into);
        }
    }

    // Destroying and re-activating run in play (a passed note, a panel shown), so their working lists
    // are reused; a hook that destroys or toggles again in the middle takes a list of its own.
    private List<SceneObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : [];

    private void ReturnList(List<SceneObject> list)
    {
        // Cleared so that the spare list keeps no objects reachable; the caller must not touch it
        // afterwards.
        list.Clear();
        _spareLists.Push(list);
    }

    public void DestroyComponent(Component c)
    {
        // Flagged and taken off its object before the hooks, which therefore see Alive as false.
        // The order then matches DestroyObject: disabled, destroyed, detached.
        c.Destroyed = true;
        c.Object.RemoveComponentRaw(c);
        if (c is Behaviour b)
        {
            b.RoutineEpoch++;
            if (b.EnabledState)
            {
                b.EnabledState = false;
                Call(b, static x => x.CallDisabled());
            }
            if (b.CreatedCalled)
                Call(b, static x => x.CallDestroyed());
        }
        c.Detached(_engine);
        _needsCompact = true;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
        {
            // The first match in registration order wins. Only the object's activity is tested, so
            // a disabled behaviour can be returned.
            if (c is T t && c.Alive && c.Object.ActiveInHierarchyRaw)
                return t;
        }
        return null;
    }

    /// <summary>First starts of every behaviour waiting for one, in creation order.</summary>
    public void RunPendingStarts()
    {
        // A start hook may create or enable further behaviours; they start in another round of
        // this same call, which ends once a round queues nothing.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            // The queue is in order of enabling, so it is sorted by Serial: with 7 enabled before
            // 3, 3 still starts first. This holds within a round only; one queued by a hook waits
            // for the next round whatever its serial.
            if (_startBatch.Count > 1)
                _startBatch.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
            foreach (var b in _startBatch)
            {
                // Cleared even when the start is skipped below, so that the next Wake that enables
                // the behaviour can queue it again.
                b.PendingStart = false;
                if (b.Started || !b.IsActiveAndEnabled)
                    continue;
                // Set before the hook, so a start that throws is not repeated and frame calls
                // follow all the same.
                b.Started = true;
                Call(b, static x => x.CallStarted());
            }
        }
        _startBatch.Clear();
    }

    public void FramePass()
    {
        // One protected region for the whole pass, entered again after a hook that threw: a delegate
        // call per behaviour showed in the profile of ten thousand notes.
        int n = _frame.Count;
        // Both loops share i. With 5 behaviours and a throw at index 2, the catch reports it, the
        // outer step moves i to 3 and the inner loop goes on from there, so the faulty one is
        // neither repeated nor able to cost the others their call.
        for (int i = 0; i < n; i++)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = _frame[i];
                    // EnabledState already covers the object's activity, because deactivation
                    // clears it; no walk up the hierarchy is needed here.
                    if (b.Started && b.EnabledState && !b.Destroyed)
                        b.CallFrame();
                }
            }
            catch (Exception e)
            {
                _engine.HookFault(e);
            }
        }
    }

    public void PhysicsPass()
    {
        int n = _physics.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _physics[i];
            // Same conditions as in FramePass, but each call is guarded on its own.
            if (b.Started && b.EnabledState && !b.Destroyed)
                Call(b, static x => x.CallPhysicsStep());
        }
    }

    /// <summary>
    /// Must stay outside the passes: removing entries would shift the lists under their index
    /// loops. Without a destruction since the last call it returns at once.
    /// </summary>
    public void Compact()
    {
        if (!_needsCompact)
            return;
        _needsCompact = false;
        _components.RemoveAll(static c => c.Destroyed);
        _frame.RemoveAll(static b => b.Destroyed);
        _physics.RemoveAll(static b => b.Destroyed);
        _engine.Colliders.Compact();
        _engine.RenderList.Compact();
    }

    /// <summary>
    /// Keeps a hook's exception from breaking off the caller's remaining work, such as the other
    /// hooks and detachments of a tree being destroyed. The hooks are passed as static lambdas,
    /// which capture nothing and so need no new delegate per call.
    /// </summary>
    private void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            _engine.HookFault(e);
        }
    }
}
