/*
 * Keeps the entered string and mirrors it, with a blinking caret, into TextLabel. Typed characters
 * and Backspace go through the Text setter, so the limit, the redraw and OnValueChanged apply to
 * them as to text set from code. Focus begins in OnSelect and ends in EndEdit, reached by
 * deselecting or disabling.
 */
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>A one-line text entry: focused by a tap, typed into with the host's text input, ended by Enter or a tap elsewhere.</summary>
public sealed class InputField : Behaviour, ISelectHandler, IDeselectHandler, ITextInputHandler
{
    private string _text = "";
    private bool _focused;
    private bool _caretShown;

    public Label? TextLabel { get; set; }
    public Node? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            // Compared after the cut, so typing "d" into a full "abc" with a limit of 3 raises no
            // event.
            if (_text == value) return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        // The caret shows in the first half of each second; redrawing only when that flips leaves
        // the label alone on other frames.
        if (_focused && CaretVisible != _caretShown) Refresh();
    }

    // A blinking caret while focused.
    private bool CaretVisible => _focused && ((int)(Time.Time * 2f) & 1) == 0;

    private void Refresh()
    {
        // Node is tested first, so the clock is not read while there is none.
        _caretShown = Node != null && CaretVisible;
        if (TextLabel != null) TextLabel.Text = _caretShown ? _text + "|" : _text;
        Placeholder?.SetActive(_text.Length == 0 && !_focused);
    }

    void ISelectHandler.OnSelect()
    {
        if (!Interactable || !InputSystem.IsInteractableInHierarchy(Node)) return;
        _focused = true;
        Refresh();
    }

    void IDeselectHandler.OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!_focused) return;
        // Cleared before Refresh so the caret goes and an empty field shows its placeholder; a
        // second call then returns early, giving one OnEndEdit per focus.
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    void ITextInputHandler.OnTextInput(char character)
    {
        // Control characters are dropped here; Backspace and Enter act through OnKey.
        if (!_focused || char.IsControl(character)) return;
        Text = _text + character;
    }

    void ITextInputHandler.OnKey(Key key)
    {
        if (!_focused) return;
        if (key == Key.Backspace && _text.Length > 0) Text = _text[..^1];
        else if (key == Key.Enter) World.Input.SetSelected(null);
    }

    protected override void OnDisable() => EndEdit();
}
