/*
 * Carries a tournament place and score to bus subscribers, who share one mutable instance; the
 * date may be null.
 */
using Banknotes.Backend.Models;

namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "user_todays_score".</summary>
public sealed class UserTodaysScoreSignal
{
    public int ownPlace;
    public int totalParticipantsCount;
    public int tournamentId;
    public ulong userScore;
    public ServerDateModel? userScoreDate;
}
