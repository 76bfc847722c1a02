namespace Banknotes.LocalBackend.Game;

/// <summary>
/// Where the world's state is kept. The world reads everything once at start and hands every change
/// over as one <see cref="GameChanges"/>; the returned task ends once the change is durable.
/// </summary>
internal interface IGameStore
{
    /// <summary>Everything the store holds: at start, and again after a failed commit.</summary>
    StoredGame Load();

    /// <summary>
    /// Writes the changes as one transaction, then runs their after-commit actions in order. Fails with
    /// <see cref="StoreUnavailableException"/> when the commit fails, and for every change from then on
    /// until <see cref="Resume"/>.
    /// </summary>
    Task Commit(GameChanges changes);

    /// <summary>A commit has failed and changes are refused.</summary>
    bool Failed { get; }

    /// <summary>Takes changes again, once the world holds again what <see cref="Load"/> read.</summary>
    void Resume();
}

/// <summary>The store cannot take changes now (its last commit failed); nothing of this change is kept.</summary>
internal sealed class StoreUnavailableException(string message, Exception cause) : Exception(message, cause);

/// <summary>Everything the world needs back after a restart.</summary>
internal sealed record StoredGame(
    IReadOnlyList<UserRecord> Users,
    IReadOnlyList<UpgradeRecord> Upgrades,
    IReadOnlyList<SessionRecord> Sessions,
    TournamentRecord? RunningTournament,
    IReadOnlyList<EntryRecord> Entries,
    IReadOnlyList<FinishedTournament> History,
    int PosterRound,
    IReadOnlyCollection<string> ClaimedGiftCodes);

internal sealed record UserRecord(
    int Id,
    string LoginKey,
    string Nickname,
    string? InstallReferrer,
    decimal Balance,
    DateTimeOffset LastAccrual,
    int TutorialIndex,
    int StoryIndex,
    int SceneProgress,
    DateTimeOffset SceneStartedAt,
    DateTimeOffset? SceneAvailableAt,
    int BonusActionsCount,
    decimal BonusBase,
    int? OwnedBonusItem,
    decimal OwnedBonusBase,
    decimal OwnedBonusAmount);

internal sealed record UpgradeRecord(int UserId, int UpgradeId, int Level);

/// <summary>A session as kept: the SHA-256 of its token, never the token.</summary>
internal sealed record SessionRecord(byte[] TokenHash, int UserId, DateTimeOffset IssuedAt);

internal sealed record DeviceRecord(int UserId, string DeviceId, string Token, int Timezone, DateTimeOffset RegisteredAt);

internal sealed record TournamentRecord(int Id, DateTimeOffset Start, DateTimeOffset End);

internal sealed record EntryRecord(
    int TournamentId, int UserId, string Name, ulong Today, DateOnly TodayDate, ulong Record, DateTimeOffset RecordDate);

/// <summary>What one request changed, written together or not at all.</summary>
internal sealed class GameChanges
{
    /// <summary>Sessions and device registrations kept per player; the oldest go first.</summary>
    public const int SessionsKept = 8;
    public const int DevicesKept = 4;

    public List<UserRecord> Users { get; } = new();
    public List<UpgradeRecord> Upgrades { get; } = new();
    public List<SessionRecord> SessionsAdded { get; } = new();
    public List<byte[]> SessionsRemoved { get; } = new();
    public List<int> AllSessionsRemoved { get; } = new();
    public List<DeviceRecord> Devices { get; } = new();
    public List<EntryRecord> Entries { get; } = new();
    public List<FinishedTournament> Finished { get; } = new();
    public List<TournamentRecord> Started { get; } = new();
    /// <summary>Finished tournaments older than these ids are forgotten.</summary>
    public int? HistoryFrom { get; set; }
    public int? PosterRound { get; set; }
    public List<string> ClaimedGiftCodes { get; } = new();

    /// <summary>Runs after the commit, in commit order: the real-time events of the change.</summary>
    public List<Action> AfterCommit { get; } = new();

    public bool IsEmpty =>
        Users.Count == 0 && Upgrades.Count == 0 && SessionsAdded.Count == 0 && SessionsRemoved.Count == 0 &&
        AllSessionsRemoved.Count == 0 && Devices.Count == 0 && Entries.Count == 0 && Finished.Count == 0 &&
        Started.Count == 0 && HistoryFrom is null && PosterRound is null && ClaimedGiftCodes.Count == 0;
}
