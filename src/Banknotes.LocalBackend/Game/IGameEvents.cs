namespace Banknotes.LocalBackend.Game;

/// <summary>
/// What the players are told as the game changes, said in the rules' own terms; the API layer writes it
/// in the real-time wire format. Called after the change is committed, in commit order.
/// </summary>
internal interface IGameEvents
{
    /// <summary>After a swipe report: the scene, the bonus count and today's score.</summary>
    void Reported(int userId, SceneProgressEvent scene, int bonusProgress, TodaysScoreEvent score);

    void BonusProgress(int userId, int progress);

    /// <summary>A tournament ended and the next started.</summary>
    void TournamentTurned();

    /// <summary>The posters changed; the player's client asks for them again.</summary>
    void PostersChanged(int userId);
}

internal sealed record SceneProgressEvent(string SceneId, int Progress, bool Completed);

internal sealed record TodaysScoreEvent(ulong Score, int Place, int ParticipantsCount, int TournamentId, DateTimeOffset ScoreDate);
