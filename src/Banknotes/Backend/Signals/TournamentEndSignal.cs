namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "tournament_end".</summary>
public sealed class TournamentEndSignal
{
}
