/*
 * Holds a number between two limits and mirrors it in the anchors of a fill and a handle node.
 * Code that assigns Value or NormalizedValue and pointer input both end in Set, which clamps,
 * optionally rounds, stores, redraws through Refresh and only then notifies. Listeners therefore
 * see the new value and moved nodes. Changing a limit or node alone redraws nothing until the next
 * set.
 */
using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill node stretched from the left (its anchors)
/// and an optional handle; draggable when interactable.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they read as 0.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed limits are sorted
        // first.
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        // An unchanged value raises no event but still redraws, which places nodes assigned since
        // the last set.
        if (_value == value) { Refresh(); return; }
        _value = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void Awake() => Refresh();

    private void Refresh()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            FillRect.Rect.AnchorMin = new Vector2(0f, FillRect.Rect.AnchorMin.Y);
            FillRect.Rect.AnchorMax = new Vector2(t, FillRect.Rect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.Rect.AnchorMin = new Vector2(t, HandleRect.Rect.AnchorMin.Y);
            HandleRect.Rect.AnchorMax = new Vector2(t, HandleRect.Rect.AnchorMax.Y);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 canvas)
    {
        if (!Interactable || !InputSystem.IsInteractableInHierarchy(Node)) return;
        if (!Rect.TryCanvasToLocal(canvas, out var local)) return;
        var r = Rect.LocalRect;
        if (r.Width <= 0) return;
        // With r.X -100, width 200 and local.X -50 this gives 0.25, so limits 0 and 10 yield 2.5.
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }
}
