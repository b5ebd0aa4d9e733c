/*
 * Hooks the button on its own object at start; a click then deactivates the parent object and
 * plays a sound.
 */
using Vexa;

/// <summary>A button that hides the panel holding it.</summary>
public sealed class CloseButton : Behaviour
{
    protected override void OnStarted() => GetComponent<Button>()!.onClick.AddListener(OnClickCloseButton);

    public void OnClickCloseButton()
    {
        // Only the immediate parent is hidden, not a higher ancestor.
        var panel = Transform.Parent;
        if (panel is null)
        {
            Log.Warning($"CloseButton on '{Name}' has no parent panel to close.");
            return;
        }
        panel.Object.SetActive(false);
        Audio.Play(AudioList.Btn, 1f);
    }
}
