/*
 * Holds the fixed content and formulas that GameState applies, while the players' own progress
 * lives in UserState. Scenes, upgrades, cards, bots and posters are records in static lists, some
 * found by Id and some by position, so the order of a list can matter. Incomes turns upgrade
 * levels into pay per swipe and per second, CountsSwipes and FillsBonus decide where reported
 * swipes go, CanComplete guards the step to the next scene, and PriceOfLevelAfter sets what a
 * purchase costs.
 */
namespace Banknotes.LocalBackend.Game;

/// <summary>
/// A completion request must name the current scene's Number, and ActionsRequired is also the cap
/// of the counted progress.
/// </summary>
internal sealed record SceneDefinition(
    string Id,
    int Number,
    string Type,
    string? Tags,
    int ActionsRequired,
    string Phrase,
    string PresentName,
    TimeSpan Wait,
    bool IsLast,
    int AvatarFrames)
{
    public bool IsTutorial => Type == GameRules.TutorialSceneType;
    public string BackgroundImage => $"/uploads/scenes/{Id}/background.png";
    public string PresentImage => $"/uploads/scenes/{Id}/gift.png";
    public string AvatarImage(int frame) => $"/uploads/scenes/{Id}/avatar-{frame}.png";
}

internal sealed record UpgradeDefinition(
    int Id, string Name, string AffectedIncome, ulong Amount, decimal BasePrice, decimal PriceGrowth, int MaxLevel)
{
    /// <summary>Price of the level after <paramref name="ownedLevel"/>.</summary>
    public decimal PriceOfLevelAfter(int ownedLevel)
    {
        // Rounds once, after all the growth, so fractions carry between levels: the first upgrade
        // costs 50, 80, 128, then 204.8 rounded to 205.
        var price = BasePrice;
        for (var i = 0; i < ownedLevel; i++) price *= PriceGrowth;
        return decimal.Round(price, 0, MidpointRounding.AwayFromZero);
    }
}

/// <summary>
/// PickBonus multiplies the player's bonus base by Multiplier and rounds to two decimals, so a base
/// of 30 with multiplier 5 pays 150.
/// </summary>
internal sealed record BonusItemDefinition(int Id, float Multiplier, int CardsCount)
{
    public string Image => $"/uploads/cards/{Id}.png";
}

internal sealed record BotDefinition(int UserId, string Name, double ScorePerSecond);

internal sealed record PosterDefinition(string Slug, string Title, string Link, string Background, string Accent);

/// <summary>
/// Every rule of the game in one place: the story, the tutorial, incomes and upgrades, the bonus deck,
/// the tournament bots and the posters. <see cref="GameState"/> applies them to the players' state.
/// </summary>
internal static class GameRules
{
    public const string GameSceneType = "game-scene";
    public const string TutorialSceneType = "tutorial-scene";

    /// <summary>
    /// The scene with this tag is the tutorial's exception: its swipes count toward completion and
    /// leave the bonus alone, while the other tutorial scenes do the reverse.
    /// </summary>
    public const string TagPreBonus = "pre-bonus";
    public const string TagBonus = "bonus";
    public const string TagTournament = "tournament";
    public const string TagUpgrades = "upgrades";

    /// <summary>Scenes that the client completes itself when the feature is shown; they never fill by swipes.</summary>
    public const int FeatureSceneActionsRequired = 9999;

    public const int BaseActionIncome = 1;
    public const int BaseOnlineIncome = 0;
    public const decimal StartBalance = 0m;

    /// <summary>
    /// ReportActions stops the count here, and only swipes that still fit add to the bonus base: at
    /// 25 counted, a report of 10 adds 5.
    /// </summary>
    public const int BonusActionsRequired = 30;
    public const string BonusCardBackImage = "/uploads/cards/back.png";

    /// <summary>More swipes than a hand can make in one three-second report.</summary>
    public const int MaxActionsPerReport = 1000;

    public const int TextHideTimeout = 5;
    public const int SceneSwitchTimeout = 3;

    public const int GreetingsCount = 3;
    public const string GreetingsBackground = "/uploads/greetings/background.png";

    public const string RulesImage = "/uploads/tournaments/rules.png";
    public const string TournamentPrize = "10 000$";
    /// <summary>
    /// Finish drops the oldest tournament once the list exceeds this, and the history endpoint
    /// takes it as its highest limit.
    /// </summary>
    public const int HistoryKept = 50;

    public static string TournamentImage(int id) => $"/uploads/tournaments/{id}.png";
    public static string TournamentName(int id) => $"Турнир дня №{id}";
    public const string TournamentRules = "Свайпай купюры весь день: побеждает лучший рекорд дня.";

    /// <summary>
    /// Played in list order through TutorialIndex; passing the last scene starts the story at its
    /// first. GetScenes and CompleteTutorialScene do not consult Wait for these scenes.
    /// </summary>
    public static readonly IReadOnlyList<SceneDefinition> Tutorial =
    [
        new("101", 1, TutorialSceneType, TagPreBonus, 15,
            "Привет, я Броло! Свайпай купюры вверх и заработай мне на подарок.", "Кепка", TimeSpan.Zero, false, 4),
        new("102", 2, TutorialSceneType, TagBonus, FeatureSceneActionsRequired,
            "Свайпами заполняй бонус и открой бонусную игру.", "Очки", TimeSpan.Zero, false, 4),
        new("103", 3, TutorialSceneType, TagTournament, FeatureSceneActionsRequired,
            "Загляни в турнир: там видно, кто сегодня богаче всех.", "Кубок", TimeSpan.Zero, false, 4),
        new("104", 4, TutorialSceneType, TagUpgrades, FeatureSceneActionsRequired,
            "Открой улучшения: они растят доход за свайп и в секунду.", "Часы", TimeSpan.Zero, false, 4),
    ];

    /// <summary>The story; a wait counts from the moment the scene before it became current.</summary>
    public static readonly IReadOnlyList<SceneDefinition> Story =
    [
        new("1", 1, GameSceneType, null, 150, "Красота! Подарок мой, давай дальше.", "Кроссовки",
            TimeSpan.Zero, false, 4),
        new("2", 2, GameSceneType, null, 180, "С такими темпами скоро купим яхту.", "Гитара",
            TimeSpan.Zero, false, 4),
        new("3", 3, GameSceneType, null, 200, "Я знал, что на тебя можно положиться!", "Самокат",
            TimeSpan.FromMinutes(3), false, 4),
        new("4", 4, GameSceneType, null, 250, "Деньги любят счёт, а я люблю подарки.", "Наушники",
            TimeSpan.Zero, false, 4),
        new("5", 5, GameSceneType, null, 300, "Ещё немного, и мы богачи.", "Телефон",
            TimeSpan.FromMinutes(15), false, 4),
        new("6", 6, GameSceneType, null, 350, "Ты прошёл всю историю! Начнём заново?", "Спорткар",
            TimeSpan.Zero, true, 4),
    ];

    /// <summary>
    /// A player's levels are held by position in this list but stored by Id, so an Id must keep its
    /// meaning once levels are owned. Restore clamps stored levels to MaxLevel, so lowering it also
    /// lowers what players own.
    /// </summary>
    public static readonly IReadOnlyList<UpgradeDefinition> Upgrades =
    [
        new(1, "Кошелёк", "action", 1, 50m, 1.6m, 10),
        new(2, "Копилка", "online", 1, 100m, 1.7m, 10),
        new(3, "Банкомат", "action", 3, 600m, 1.8m, 10),
        new(4, "Сейф", "online", 5, 1500m, 1.8m, 10),
        new(5, "Биржа", "action", 10, 8000m, 1.9m, 10),
        new(6, "Банк", "online", 25, 20000m, 2.0m, 10),
    ];

    public static readonly IReadOnlyList<BonusItemDefinition> BonusItems =
    [
        new(1, 2f, 3),
        new(2, 3f, 2),
        new(3, 5f, 1),
        new(4, 10f, 1),
    ];

    /// <summary>
    /// These ids stay below 1001, the first that Login gives to a new player, so the two cannot
    /// collide in a ranking.
    /// </summary>
    public static readonly IReadOnlyList<BotDefinition> Bots =
    [
        new(101, "Мария", 2.4), new(102, "Олег", 1.9), new(103, "Светлана", 1.5), new(104, "Денис", 1.2),
        new(105, "Алина", 0.9), new(106, "Игорь", 0.7), new(107, "Ксения", 0.5), new(108, "Павел", 0.35),
        new(109, "Вера", 0.2), new(110, "Тимур", 0.1),
    ];

    /// <summary>
    /// Chosen by the poster round modulo the list's length, and the round grows by one with each
    /// finished tournament, so the posters take turns. An empty list would make that division fail.
    /// </summary>
    public static readonly IReadOnlyList<PosterDefinition> PopupPosters =
    [
        new("popup-1", "Двойной доход!", "https://example.com/banknotes/double", "#1b5e20", "#ffd54f"),
        new("popup-2", "Новые подарки", "https://example.com/banknotes/gifts", "#4a148c", "#80deea"),
    ];

    public static readonly IReadOnlyList<PosterDefinition> GiftPosters =
    [
        new("banner-1", "Подарок от партнёра", "https://example.com/banknotes/partner", "#0d47a1", "#ffab40"),
        new("banner-2", "Скидки дня", "https://example.com/banknotes/sale", "#b71c1c", "#fff176"),
    ];

    public const int PopupPosterTimeout = 60;
    public const int PopupPosterDelay = 5;

    /// <summary>
    /// Expects one level per upgrade, in the order of Upgrades; a shorter list throws. With level 2
    /// of the first upgrade and level 1 of the third, a swipe pays 1 + 2×1 + 1×3 = 6.
    /// </summary>
    public static (int Action, int Online) Incomes(IReadOnlyList<int> upgradeLevels)
    {
        long action = BaseActionIncome, online = BaseOnlineIncome;
        for (var i = 0; i < Upgrades.Count; i++)
        {
            var gain = (long)Upgrades[i].Amount * upgradeLevels[i];
            if (Upgrades[i].AffectedIncome == "action") action += gain; else online += gain;
        }
        // The sums are kept in long and capped here, so a large income stops at int.MaxValue
        // instead of wrapping to a negative one.
        return ((int)Math.Min(action, int.MaxValue), (int)Math.Min(online, int.MaxValue));
    }

    /// <summary>Whether swipes in this scene count toward its completion.</summary>
    public static bool CountsSwipes(SceneDefinition scene) =>
        scene.IsTutorial ? scene.Tags == TagPreBonus : true;

    /// <summary>Whether swipes fill the bonus count while this scene is current.</summary>
    public static bool FillsBonus(SceneDefinition scene) => !(scene.IsTutorial && scene.Tags == TagPreBonus);

    /// <summary>Whether the client may complete the scene at the given progress.</summary>
    public static bool CanComplete(SceneDefinition scene, int progress) =>
        scene.IsTutorial && scene.Tags != TagPreBonus || progress >= scene.ActionsRequired;
}
