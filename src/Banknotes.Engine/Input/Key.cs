namespace Banknotes.Engine.Input;

/// <summary>The keys the game reacts to; Escape is the phone's back key.</summary>
public enum Key
{
    Escape,
    Backspace,
    Delete,
    Enter,
    Left,
    Right,
    Home,
    End,
}
