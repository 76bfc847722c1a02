namespace Banknotes.LocalBackend.Game;

/// <summary>One player's state. Every field is read and written under <see cref="Gate"/>.</summary>
internal sealed class UserState(int id, string nickname, DateTimeOffset createdAt)
{
    public object Gate { get; } = new();

    public int Id { get; } = id;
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

    public Dictionary<string, DeviceRegistration> Devices { get; } = new();

    public SceneDefinition CurrentScene =>
        TutorialPassed ? GameRules.Story[StoryIndex] : GameRules.Tutorial[TutorialIndex];

    public (int Action, int Online) Incomes => GameRules.Incomes(UpgradeLevels);
}

internal sealed record OwnedBonus(BonusItemDefinition Item, decimal Base, decimal Amount);

internal sealed record DeviceRegistration(string Token, string DeviceId, int Timezone, DateTimeOffset RegisteredAt);
