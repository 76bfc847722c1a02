namespace Banknotes.Engine.Input;

/// <summary>Receives typed characters and editing keys while it is the current selection.</summary>
public interface ITextInputHandler
{
    void OnTextInput(char character);
    void OnKey(Key key);
}
