/// <summary>
/// Moves a perspective camera back along its local z by how much narrower the window is than the design
/// resolution, when created and again whenever the window is resized.
/// </summary>
public sealed class CameraAspect3D : Behaviour
{
    public float width = 960;
    public float height = 1600;

    /// <summary>The z shift at full effect; kept within -50..50.</summary>
    public float depth = 5;

    private float startZ;
    private bool _listening;

    protected override void OnCreated()
    {
        startZ = Transform.LocalPosition.Z;
        UpdateAspect();
        Screen.Resized += UpdateAspect;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening)
            Screen.Resized -= UpdateAspect;
    }

    private void UpdateAspect()
    {
        if (!Alive)
            return;
        float d = width / height - (float)Screen.Width / Screen.Height;
        float t = Math.Clamp(d, 0f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = startZ + Math.Clamp(depth, -50f, 50f) * t };
    }
}
