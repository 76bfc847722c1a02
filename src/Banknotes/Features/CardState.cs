namespace Banknotes.Features;

/// <summary>Which face of a card shows.</summary>
public enum CardState
{
    Front = 0,
    Back = 1,
}
