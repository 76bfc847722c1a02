namespace Banknotes.Engine.Input;

/// <summary>Implemented by a behaviour to hear that its node became the current selection.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
