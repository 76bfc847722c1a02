namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "tournament_start".</summary>
public sealed class TournamentStartSignal
{
}
