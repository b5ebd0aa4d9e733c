namespace Vexa;

/// <summary>
/// Makes health bars for owners by copying <see cref="Source"/> under them, keeps each bar at the
/// template's size whatever the owner's scale, and can hold every bar at one rotation.
/// </summary>
public class HealthManager : Singleton<HealthManager>
{
    /// <summary>The bar template.</summary>
    public Health? Source;

    /// <summary>Offset of every bar from its owner, in the owner's local space.</summary>
    public Vector3 position;

    /// <summary>Hold all bars at <see cref="rotationConstraint"/> each frame, so they do not turn with their owners.</summary>
    public bool lockRotation;

    /// <summary>That rotation, as Euler angles in degrees; read once, at the first start.</summary>
    public Vector3 rotationConstraint;

    private readonly List<Health> Healths = [];
    private Quaternion euler = Quaternion.Identity;

    /// <summary>The bars made so far that have not been disabled.</summary>
    public IReadOnlyList<Health> Bars => Healths;

    /// <summary>A bar for <paramref name="handler"/> with full value <paramref name="Health"/>, at <see cref="position"/> + <paramref name="offset"/>.</summary>
    public Health CreateHealth(int Health, Vector3 offset, Transform handler)
    {
        var bar = SceneObject.Instantiate(Source!, handler);
        bar.StartHealth = Health;
        bar.health = Health;
        var t = bar.Transform;
        t.LocalPosition = position + offset;
        t.LocalScale = Vector3.One;
        // With a unit local scale the copy's world scale is the owner's, which the template's size is divided by.
        t.LocalScale = Source!.Transform.LocalScale / t.LossyScale;
        Healths.Add(bar);
        return bar;
    }

    /// <summary>The same, then turns the bar to the world rotation <paramref name="rotation"/>.</summary>
    public Health CreateHealth(int Health, Vector3 offset, Quaternion rotation, Transform handler)
    {
        var bar = CreateHealth(Health, offset, handler);
        bar.Transform.Rotation = rotation;
        return bar;
    }

    /// <summary>Forgets a bar; one not made here is ignored.</summary>
    public void Remove(Health health) => Healths.Remove(health);

    protected override void OnStarted() => euler = EulerMath.FromEuler(rotationConstraint);

    protected override void OnFrame()
    {
        if (!lockRotation)
            return;
        int count = Healths.Count;
        for (int i = 0; i < count && i < Healths.Count; i++)
        {
            if (Healths[i].IsAlive())
                Healths[i].Transform.Rotation = euler;
        }
    }
}
