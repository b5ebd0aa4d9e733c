namespace Tunara.Platform;

/// <summary>A widget that takes pointer events: the UI event system sends them to the nearest one above the hit graphic.</summary>
internal interface IPointerReceiver
{
    /// <summary>The behaviour that receives; it must be active and enabled to take a press, a click or a hover.</summary>
    Behaviour Host { get; }

    void PointerEnter(PointerEventData e);
    void PointerExit(PointerEventData e);
    void PointerDown(PointerEventData e);
    void PointerUp(PointerEventData e);
    void PointerClick(PointerEventData e);
    void PointerDrag(PointerEventData e);
}
