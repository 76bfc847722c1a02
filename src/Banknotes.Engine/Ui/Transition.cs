namespace Banknotes.Engine.Ui;

/// <summary>How a control shows it is pressed or disabled.</summary>
public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}
