namespace Banknotes.LocalBackend.Game;

/// <summary>One player's state. Every field is read and written under <see cref="Gate"/>.</summary>
internal sealed class UserState(int id, string loginKey, string nickname, DateTimeOffset createdAt)
{
    public object Gate { get; } = new();

    public int Id { get; } = id;
    public string LoginKey { get; } = loginKey;
    public string Nickname { get; set; } = nickname;
    public string? InstallReferrer { get; set; }

    public decimal Balance { get; set; } = GameRules.StartBalance;
    /// <summary>Online income has been paid up to this moment.</summary>
    public DateTimeOffset LastAccrual { get; set; } = createdAt;
    public int[] UpgradeLevels { get; } = new int[GameRules.Upgrades.Count];

    /// <summary>Index of the current tutorial scene; the tutorial is passed once it reaches the end of the list.</summary>
    public int TutorialIndex { get; set; }
    public bool TutorialPassed => TutorialIndex >= GameRules.Tutorial.Count;

    public int StoryIndex { get; set; }
    public int SceneProgress { get; set; }
    public DateTimeOffset CurrentSceneStartedAt { get; set; } = createdAt;
    /// <summary>Before this moment the current scene neither counts swipes nor may be completed.</summary>
    public DateTimeOffset? CurrentSceneAvailableAt { get; set; }

    public int BonusActionsCount { get; set; }
    /// <summary>Coins earned by the swipes that filled the bonus count.</summary>
    public decimal BonusBase { get; set; }
    public OwnedBonus? OwnedBonus { get; set; }

    /// <summary>The commit of the player's latest change; answers about the player wait for it.</summary>
    public Task Pending { get; set; } = Task.CompletedTask;

    /// <summary>Hashes of the player's session tokens, oldest first.</summary>
    public List<byte[]> Sessions { get; } = new();

    public SceneDefinition CurrentScene =>
        TutorialPassed ? GameRules.Story[StoryIndex] : GameRules.Tutorial[TutorialIndex];

    public (int Action, int Online) Incomes => GameRules.Incomes(UpgradeLevels);

    public UserRecord ToRecord() => new(Id, LoginKey, Nickname, InstallReferrer, Balance, LastAccrual, TutorialIndex,
        StoryIndex, SceneProgress, CurrentSceneStartedAt, CurrentSceneAvailableAt, BonusActionsCount, BonusBase,
        OwnedBonus?.Item.Id, OwnedBonus?.Base ?? 0m, OwnedBonus?.Amount ?? 0m);

    public static UserState FromRecord(UserRecord r)
    {
        var user = new UserState(r.Id, r.LoginKey, r.Nickname, r.SceneStartedAt);
        user.Restore(r);
        return user;
    }

    /// <summary>Takes the stored state back in place; upgrades and sessions are cleared to be read again.</summary>
    public void Restore(UserRecord r)
    {
        var item = r.OwnedBonusItem is { } id ? GameRules.BonusItems.FirstOrDefault(i => i.Id == id) : null;
        Nickname = r.Nickname;
        InstallReferrer = r.InstallReferrer;
        Balance = r.Balance;
        LastAccrual = r.LastAccrual;
        TutorialIndex = Math.Clamp(r.TutorialIndex, 0, GameRules.Tutorial.Count);
        StoryIndex = Math.Clamp(r.StoryIndex, 0, GameRules.Story.Count - 1);
        SceneProgress = r.SceneProgress;
        CurrentSceneStartedAt = r.SceneStartedAt;
        CurrentSceneAvailableAt = r.SceneAvailableAt;
        BonusActionsCount = r.BonusActionsCount;
        BonusBase = r.BonusBase;
        OwnedBonus = item is null ? null : new OwnedBonus(item, r.OwnedBonusBase, r.OwnedBonusAmount);
        Array.Clear(UpgradeLevels);
        Sessions.Clear();
        Pending = Task.CompletedTask;
    }
}

internal sealed record OwnedBonus(BonusItemDefinition Item, decimal Base, decimal Amount);
