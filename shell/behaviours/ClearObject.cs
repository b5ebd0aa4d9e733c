/// <summary>Removes its object after <see cref="time"/> seconds of scaled time, or when its particle effect has run once.</summary>
public sealed class ClearObject : Behaviour
{
    /// <summary>Seconds before removal; 0 takes the duration of the particle effect on the object.</summary>
    public float time;

    protected override void OnStarted()
    {
        if (time == 0)
        {
            var effect = GetComponent<ParticleEffect>();
            if (effect is null)
            {
                Log.Warning($"ClearObject on '{Name}' has time 0 and no particle effect to take a duration from; the object stays.");
                return;
            }
            time = effect.duration;
        }
        CallLater(nameof(Clear), time);
    }

    public void Clear() => SceneObject.Destroy(Object);
}
