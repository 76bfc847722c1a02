using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>A pressable control: colour or sprite swap on its target graphic, a press scale, a click event.</summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectHandler
{
    private bool _pressed;
    private Vector2 _restScale = Vector2.One;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state; the image on the same node when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    public Texture? NormalTexture { get; set; }
    public Texture? PressedTexture { get; set; }
    public Texture? DisabledTexture { get; set; }
    /// <summary>Scale of the node while pressed (1 for none).</summary>
    public float PressedScale { get; set; } = 0.96f;

    public UiEvent OnClick { get; } = new();

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and not switched off by an alpha group above it.</summary>
    public bool IsInteractable => Interactable && InputSystem.IsInteractableInHierarchy(Node);

    protected override void LateUpdate() => ApplyState();

    private void ApplyState()
    {
        // Found late, so the image may be added before or after the button.
        var g = TargetGraphic ??= GetBehaviour<Graphic>();
        if (g == null) return;
        if (g is Image first && Transition == Transition.SpriteSwap) NormalTexture ??= first.Texture;
        bool usable = IsInteractable;
        switch (Transition)
        {
            case Transition.ColorTint:
                g.Tint = !usable ? DisabledColor : _pressed ? PressedColor : NormalColor;
                break;
            case Transition.SpriteSwap when g is Image img:
                img.Texture = !usable ? DisabledTexture ?? NormalTexture : _pressed ? PressedTexture ?? NormalTexture : NormalTexture;
                break;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        _restScale = Rect.LocalScale;
        if (PressedScale != 1f) Rect.LocalScale = _restScale * PressedScale;
        ApplyState();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (PressedScale != 1f) Rect.LocalScale = _restScale;
        ApplyState();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Click();
    }

    void ISelectHandler.OnSelect() { }

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click() => OnClick.Invoke();

    protected override void OnDisable() => Release();
}
