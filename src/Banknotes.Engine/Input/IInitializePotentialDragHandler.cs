namespace Banknotes.Engine.Input;

/// <summary>
/// Told on the press, before any movement, that a drag may follow: a handler that needs every unit of
/// movement (a short swipe) switches <see cref="PointerEventData.UseDragThreshold"/> off here.
/// </summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
