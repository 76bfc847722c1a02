using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Input;

/// <summary>
/// Makes a node selectable by a finger, as a touch library would: a press selects it, movement while
/// selected is reported as deltas (canvas units, Y down), release deselects it (unless switched off).
/// </summary>
public sealed class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public bool IsSelected { get; private set; }
    public bool DeselectOnUp { get; set; } = true;
    public UiEvent OnSelected { get; } = new();
    public UiEvent OnDeselected { get; } = new();
    public UiEvent<Vector2> OnDelta { get; } = new();
    /// <summary>
    /// Off: movement is reported from the press on, without waiting for the input's drag threshold,
    /// for gestures shorter than that threshold.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    public void Select()
    {
        if (IsSelected) return;
        IsSelected = true;
        OnSelected.Invoke();
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        OnDeselected.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (InputSystem.IsInteractableInHierarchy(Node)) Select();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (DeselectOnUp) Deselect();
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData e)
    {
        if (!UseDragThreshold) e.UseDragThreshold = false;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsSelected) OnDelta.Invoke(e.Delta);
    }

    protected override void OnDisable() => Deselect();
}
