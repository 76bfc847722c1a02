/*
 * Keeps an on/off state and shows or hides the check mark to match. A click flips IsOn, whose
 * setter updates the mark before telling listeners.
 */
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>An on/off control; its check mark node is shown while on.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;
    public Node? CheckMark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Assigning the current state raises no event, so a listener may write the same value
            // back without looping.
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    protected override void Awake() => Refresh();

    private void Refresh() => CheckMark?.SetActive(_isOn);

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (Interactable && InputSystem.IsInteractableInHierarchy(Node)) IsOn = !IsOn;
    }
}
