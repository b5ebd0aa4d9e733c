namespace Vexa.UI;

/// <summary>
/// The engine's button with press state and three more events that scenes bind: one when a press
/// starts, one every frame while held, and, once the button has been clicked, one every frame while
/// it is released. The base click event works as before.
/// </summary>
public class Button : Tunara.Platform.Button
{
    /// <summary>A pointer is pressed on the button.</summary>
    public bool isPointerDown;

    /// <summary>The button has completed at least one click; nothing clears it.</summary>
    public bool isClicked;

    [Stored] private UiEvent onPointerDown = new();
    [Stored] private UiEvent onPointerUp = new();
    [Stored] private UiEvent onPointerHover = new();

    protected override void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        onPointerDown.Invoke();
        base.OnPointerDown(eventData);
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        base.OnPointerUp(eventData);
    }

    protected override void OnPointerClick(PointerEventData eventData)
    {
        isClicked = true;
        base.OnPointerClick(eventData);
    }

    protected override void OnFrame()
    {
        if (isClicked && !isPointerDown)
            onPointerUp.Invoke();
        if (isPointerDown)
            onPointerHover.Invoke();
    }
}
