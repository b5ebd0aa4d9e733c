namespace Vexa;

/// <summary>Placed in a scene, it sets up the audio manager the first time one is created in a run.</summary>
public sealed class AudioInitiator : ManagerSingleton<AudioInitiator>
{
    /// <summary>Registers the one persistent initiator, then initialises <see cref="Audio"/> once per run.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        // Harmless in a duplicate: Init runs the set-up only once per run.
        Audio.Init();
    }
}
