namespace Banknotes.Engine.Input;

/// <summary>Implemented by a behaviour to hear that its node stopped being the current selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
