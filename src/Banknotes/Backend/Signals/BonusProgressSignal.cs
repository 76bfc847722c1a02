namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "bonus_progress".</summary>
public sealed class BonusProgressSignal
{
    public int progress;
}
