namespace Vexa;

/// <summary>Hides or removes its scene object a set time of real time after each enabling.</summary>
public sealed class Scheduler : Behaviour
{
    /// <summary>What happens to the scene object when the time is up.</summary>
    public enum Event
    {
        Deactive = 0,
        Destroy = 1,
    }

    /// <summary>The delay and the event of one scheduler.</summary>
    public struct Data
    {
        /// <summary>Seconds of real time after the enabling.</summary>
        public float time;

        /// <summary>What happens then.</summary>
        public Event Event;
    }

    /// <summary>Set on the scene object in the editor.</summary>
    public Data scheduler;

    // Each enabling starts afresh; a deactivation in between drops the pending timer with its routine.
    protected override void OnEnabled() => Delegate.Schedule(this, scheduler.time, HandleSchedulerEvent);

    private void HandleSchedulerEvent()
    {
        switch (scheduler.Event)
        {
            case Event.Destroy:
                SceneObject.Destroy(Object);
                break;
            case Event.Deactive:
                Object.SetActive(false);
                break;
        }
    }
}
