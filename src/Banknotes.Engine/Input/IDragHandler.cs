namespace Banknotes.Engine.Input;

/// <summary>Implemented by a behaviour to receive this pointer event; the first match on the hit node or its ancestors gets it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
