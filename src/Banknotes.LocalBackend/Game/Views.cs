/*
 * Groups values that one World operation computes together, so a balance and its incomes, or a
 * place and its score, belong to the same moment.
 */
namespace Banknotes.LocalBackend.Game;

// Snapshots handed from the world to the documents, taken under the locks and read after them.

internal sealed record ProgressView(string SceneId, int SceneProgress, int SceneNumber, bool TutorialPassed);

internal sealed record BalanceView(int UserId, decimal Balance, int ActionIncome, int OnlineIncome);

/// <summary>
/// AvailableAt is null when there is no countdown to show.
/// </summary>
internal sealed record SceneView(SceneDefinition Scene, bool Active, DateTimeOffset? AvailableAt);

internal sealed record BonusView(int Count, int Required, bool Available);

/// <summary>
/// NextLevelPrice is 0 at the maximum level.
/// </summary>
internal sealed record UpgradeView(UpgradeDefinition Upgrade, int Level, decimal NextLevelPrice);

internal sealed record PurchaseView(UpgradeView Upgrade, BalanceView Wallet);

/// <summary>
/// Place is 0 when the player took no part in a finished tournament.
/// </summary>
internal sealed record OwnRecordView(int TournamentId, int UserId, int Place, string Name, ulong Score, DateTimeOffset ScoreDate);

internal sealed record TournamentView(
    int Id, string Name, DateTimeOffset Start, DateTimeOffset End, OwnRecordView Own, ulong TodaysScore, int ParticipantsCount);

/// <summary>
/// OwnBestPlace is 0, with a null name, when no kept tournament lists the player.
/// </summary>
internal sealed record HistoryView(IReadOnlyList<FinishedTournament> Tournaments, int OwnBestPlace, string? OwnBestTournamentName);

internal sealed record SettingView(int Id, string Param, string? Value, string? Image);

internal sealed record PosterView(int Id, string Type, PosterDefinition Poster, int? Timeout, int? Delay);
