using System.Collections;

/// <summary>The loading bar's side of a background scene load, shared by the scene buttons and the boot loader.</summary>
internal static class BackgroundLoad
{
    private const float FullBarHold = 0.5f;

    /// <summary>
    /// Fills <paramref name="panel"/> from the load's progress every 0.02 s of scaled time. The new scene
    /// is held back at progress 0.9 until the full bar has been on screen for half a second of real time;
    /// otherwise a quick load would replace the scene before the bar was ever drawn full. The hold runs
    /// as a routine of its own on <paramref name="host"/> so that a stopped clock (time scale 0), which
    /// stops the bar where it stands, does not stop the scene switch.
    /// </summary>
    public static IEnumerator Track(Behaviour host, SceneLoadOperation? load, LoadingPanel? panel)
    {
        if (load is null)
        {
            // The engine has said why; a bar stuck on screen would only hide the scene that stays.
            if (panel.IsAlive())
                panel.Object.SetActive(false);
            yield break;
        }
        load.AllowActivation = false;
        host.StartRoutine(HoldFullBar(load, panel));
        while (!load.IsDone)
        {
            Show(load, panel);
            yield return Wait.Seconds(0.02f);
            if (load.Progress == 0.9f)
            {
                Show(load, panel);
                yield return Wait.Seconds(FullBarHold);
            }
        }
    }

    private static IEnumerator HoldFullBar(SceneLoadOperation load, LoadingPanel? panel)
    {
        // The hold is for the full bar, which the bar's own routine writes; with the clock stopped it
        // writes nothing more, and the hold starts once the scene is read.
        yield return Wait.Until(() => load.Progress == 0.9f && (Time.Scale == 0 || !panel.IsAlive() || panel.fill >= 3f));
        yield return Wait.RealSeconds(FullBarHold);
        load.AllowActivation = true;
    }

    private static void Show(SceneLoadOperation load, LoadingPanel? panel)
    {
        if (panel.IsAlive())
            panel.fill = (load.Progress + 0.1f) * 3;
    }
}
