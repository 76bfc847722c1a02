namespace Banknotes.Engine.Input;

// A behaviour implements these to receive pointer events; the first match on the hit node or its
// ancestors receives each event.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>Receives typed characters and editing keys while it is the current selection.</summary>
public interface ITextInputHandler
{
    void OnTextInput(char character);
    void OnKey(Key key);
}
