using System.Collections;

namespace Tunara.Platform;

/// <summary>
/// A component with code: the engine calls its hooks when it is created, enabled, first started,
/// every frame, every physics step, disabled and destroyed, and runs its timed routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool CreatedCalled;
    internal bool EnabledState;
    internal bool Started;
    internal bool PendingStart;

    /// <summary>Bumped whenever the routines of this behaviour must all end (deactivation, destruction, stop-all).</summary>
    internal int RoutineEpoch;

    /// <summary>The behaviour's own switch; a disabled behaviour gets no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var engine = Alive ? Object.Engine : null;
            engine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Alive && Object.ActiveInHierarchy;

    /// <summary>When the object is created, or first activated if it was created inactive.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, before the behaviour's first frame call.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Once per frame while enabled and active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Once per fixed physics step (0.02 s of scaled time) while enabled and active.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Each time the behaviour stops being enabled on an active object, and before destruction.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>When the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStarted() => OnStarted();
    internal void CallFrame() => OnFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>
    /// Starts a timed routine on this behaviour. Its first step runs inside this call; it ends with
    /// the behaviour's destruction or its object's deactivation. Refused, with an error line, while the object is inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = Object.Engine ?? Engine.Current;
        return engine.Routines.Start(this, routine);
    }

    /// <summary>Ends one routine started on this behaviour.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine started on this behaviour.</summary>
    public void StopAllRoutines() => RoutineEpoch++;

    /// <summary>Calls the named method of this behaviour (no arguments) after a delay of scaled time.</summary>
    public void CallLater(string methodName, float delay)
    {
        var engine = Object.Engine ?? Engine.Current;
        engine.Routines.CallLater(this, methodName, delay);
    }

    /// <summary>Drops pending delayed calls of this behaviour.</summary>
    public void CancelCallLater() => (Object.Engine ?? Engine.Current).Routines.CancelCalls(this);
}
