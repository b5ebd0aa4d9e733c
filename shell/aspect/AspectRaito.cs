using Vexa;

/// <summary>
/// Gives the orthographic camera on its object the size of the design aspect nearest to the window's,
/// at first start and again whenever the window is resized, so a resized or fullscreen window is not cropped.
/// </summary>
public sealed class AspectRaito : Singleton<AspectRaito>
{
    /// <summary>The design aspects, nearest wins and the earlier one on a tie.</summary>
    public List<AspectFilter> filters = [];

    private Camera? _Camera;
    private bool _listening;

    public Camera Camera => _Camera ??= GetComponent<Camera>()!;

    protected override void OnStarted()
    {
        Fit();
        Screen.Resized += Fit;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening)
            Screen.Resized -= Fit;
    }

    /// <summary>The entry that the rule picks for a screen aspect; all zeros when none does.</summary>
    public static AspectFilter Choose(IEnumerable<AspectFilter> filters, float screenAspect)
    {
        var chosen = new AspectFilter(0, 0, 0);
        foreach (var f in filters)
        {
            if (chosen.Aspect == 0 || MathF.Abs(screenAspect - chosen.Aspect) > MathF.Abs(screenAspect - f.Aspect))
                chosen = f;
        }
        return chosen;
    }

    private void Fit()
    {
        if (!Alive)
            return;
        var chosen = Choose(filters, (float)Screen.Width / Screen.Height);
        Camera.orthographicSize = chosen.orthoSize;
        Log.Info(chosen.ToString());
    }
}
