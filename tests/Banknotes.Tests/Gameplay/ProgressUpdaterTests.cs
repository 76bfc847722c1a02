/*
 * Checks how ProgressUpdater moves the scores, the wallet balance, the bonus count and the scene
 * count on the client when a swipe or a second of income happens. Each test creates a logged-in
 * client, does its work inside RunAsync, gets the models from the client's services and overwrites
 * the fields it needs. The updater changes those same model objects, so the tests assert on
 * references they already hold. Data has to be loaded first, as the updater skips an operation
 * whose models are absent.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Gameplay;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Gameplay;

/// <summary>The local updater on the shared models of a logged-in player.</summary>
public sealed class ProgressUpdaterTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Holds live references, not snapshots: a test sets a field here and the updater sees it on
    /// its next call.
    /// </summary>
    sealed record Arranged(
        ProgressUpdater Updater, BalanceResponse Balance, TournamentService Tournaments,
        BonusItemsMeta Bonus, UserProgressModel Progress, GameSceneModel Scene);

    /// <summary>
    /// Awaiting the Get calls fills the services with the models the updater reads. The tournament
    /// is left out on purpose for the caller, since the score tests each need their own one, or
    /// none.
    /// </summary>
    static async Task<Arranged> Arrange(LoggedInClient client, int actionIncome, int onlineIncome)
    {
        var balance = await client.Get<BalanceService>().Get();
        balance.Income!.ActionIncome = actionIncome;
        balance.Income.OnlineIncome = onlineIncome;
        var bonus = await client.Get<BonusService>().GetBonusItems();
        var progress = await client.Get<UserProgressService>().Get();
        var scenes = client.Get<GameScenesService>();
        var scene = new GameSceneModel { Id = "x", Type = "game-scene", Number = 1, ActionsRequired = 150 };
        // The scene has to be current, because the scene count takes its limit from it. The loaded
        // scene keeps this same model, so a test can still change ActionsRequired afterwards
        // through Arranged.
        scenes.CurrentGameScene.Value = scenes.LoadGameScene(scene);
        return new Arranged(client.Get<ProgressUpdater>(), balance, client.Get<TournamentService>(), bonus.Meta!, progress, scene);
    }

    /// <summary>
    /// Today's score lives in the tournament's meta part and the record in the player's own entry,
    /// so either can be missing without the other.
    /// </summary>
    static TournamentResponse Tournament(ulong today, ulong record) => new()
    {
        Tournament = new TournamentModel(),
        TournamentMeta = new TournamentMetaModel { TodaysScore = today },
        TournamentUser = new TournamentUserModel { Score = record },
    };

    /// <summary>
    /// In the first row 1000 + 25 = 1025 passes the record of 1010 and lifts it; in the second the
    /// record of 5000 is out of reach and stays.
    /// </summary>
    public static TheoryData<int, ulong, ulong, ulong, ulong> Swipes => new()
    {
        // income, today, record -> today, record
        { 25, 1000, 1010, 1025, 1025 },
        { 25, 1000, 5000, 1025, 5000 },
        { 0, 1000, 1000, 1000, 1000 },
        // A negative income stops today's score at zero instead of wrapping around.
        { -25, 10, 40, 0, 40 },
    };

    [Theory, MemberData(nameof(Swipes))]
    public async Task A_swipe_adds_the_action_income_to_today_and_lifts_the_record(int income, ulong today, ulong record, ulong expectedToday, ulong expectedRecord)
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            // The online income of 7 differs from each action income in the table, so taking the
            // wrong one would show in the result.
            var a = await Arrange(client, income, onlineIncome: 7);
            var data = Tournament(today, record);
            a.Tournaments._tournamentData.Value = data;
            // Read after Arrange and before the swipe. The wallet moves by the full income even
            // where the score is held: with -25 it drops by 25 while today's score goes from 10 to
            // 0.
            var balanceBefore = a.Balance.Wallet!.Balance;

            a.Updater.UpdateScore();

            Assert.Equal(expectedToday, data.TournamentMeta!.TodaysScore);
            Assert.Equal(expectedRecord, data.TournamentUser!.Score);
            Assert.Equal(balanceBefore + income, a.Balance.Wallet.Balance);
        });
    }

    [Fact]
    public async Task The_second_of_income_uses_the_online_income()
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            // With 3 against 25 the two incomes cannot be confused: 100 + 3 gives 103, while the
            // action income would give 125.
            var a = await Arrange(client, actionIncome: 25, onlineIncome: 3);
            var data = Tournament(100, 100);
            a.Tournaments._tournamentData.Value = data;
            a.Updater.UpdateOnlineIncome();
            Assert.Equal(103UL, data.TournamentMeta!.TodaysScore);
            Assert.Equal(103UL, data.TournamentUser!.Score);
        });
    }

    /// <summary>
    /// The first case has no tournament response at all; the other two keep the response and remove
    /// one of its parts.
    /// </summary>
    public static TheoryData<string> MissingTournamentParts => new() { "none", "no meta", "no own entry" };

    [Theory, MemberData(nameof(MissingTournamentParts))]
    public async Task A_missing_tournament_stops_only_the_scores(string missing)
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            var a = await Arrange(client, 25, 0);
            var data = Tournament(5, 5);
            if (missing == "no meta") data.TournamentMeta = null;
            if (missing == "no own entry") data.TournamentUser = null;
            a.Tournaments._tournamentData.Value = missing == "none" ? null : data;
            a.Bonus.BonusActionsRequired = 100;
            a.Bonus.BonusAtionsCount = 10;
            a.Progress.SceneProgress = 20;

            // The score goes first, so an exception over the missing part would fail the test
            // before the two counts are reached. Both counts start well below their limits and
            // must move by one.
            a.Updater.UpdateScore();
            a.Updater.UpdateBonusProgress();
            a.Updater.UpdateSceneProgress();

            Assert.Equal(11, a.Bonus.BonusAtionsCount);
            Assert.Equal(21, a.Progress.SceneProgress);
        });
    }

    /// <summary>
    /// Each row makes two calls. From 98 of 100 the first gives 99 and the second is held there, as
    /// the limit is the requirement less one. A requirement of 0 must not pull the count down to
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(100, 98, 99)]
    [InlineData(100, 99, 99)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    public async Task The_bonus_count_stops_one_short(int required, int count, int expected)
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            var a = await Arrange(client, 1, 0);
            a.Bonus.BonusActionsRequired = required;
            a.Bonus.BonusAtionsCount = count;
            a.Updater.UpdateBonusProgress();
            a.Updater.UpdateBonusProgress();
            Assert.Equal(expected, a.Bonus.BonusAtionsCount);
        });
    }

    /// <summary>
    /// 148 of 150 goes to 149 and is held, and stays 148 while counting is disabled. A count
    /// already past the limit, 160, is left alone and not cut back to 149.
    /// </summary>
    [Theory]
    [InlineData(150, 148, true, 149)]
    [InlineData(150, 148, false, 148)]
    [InlineData(150, 160, true, 160)]
    [InlineData(0, 0, true, 0)]
    public async Task The_scene_count_stops_one_short_and_only_while_enabled(int required, int progress, bool enabled, int expected)
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            var a = await Arrange(client, 1, 0);
            a.Scene.ActionsRequired = required;
            a.Progress.SceneProgress = progress;
            a.Updater.sceneProgressEnabled = enabled;
            a.Updater.UpdateSceneProgress();
            a.Updater.UpdateSceneProgress();
            Assert.Equal(expected, a.Progress.SceneProgress);
        });
    }

    [Fact]
    public async Task Nothing_moves_before_the_data_has_loaded()
    {
        await using var client = await fixture.CreateLoggedInAsync();
        await client.RunAsync(async () =>
        {
            // Arrange is not used here, because it would load the balance, bonus and progress that
            // this test needs to be absent.
            var updater = client.Get<ProgressUpdater>();
            var scenes = client.Get<GameScenesService>();
            var scene = new GameSceneModel { Id = "x", Type = "game-scene", Number = 1, ActionsRequired = 150 };
            scenes.CurrentGameScene.Value = scenes.LoadGameScene(scene);
            // A tournament is known, the balance not yet: the swipe and the second of income move no score.
            var data = Tournament(1000, 1000);
            client.Get<TournamentService>()._tournamentData.Value = data;
            // Guards the premise: if something had already loaded the balance, the loop below
            // would no longer test the unloaded state.
            Assert.Null(client.Get<BalanceService>()._data);

            // Swipes before anything else has loaded: each operation skips, none of them is kept for later.
            for (var i = 0; i < 3; i++)
            {
                updater.UpdateScore();
                updater.UpdateOnlineIncome();
                updater.UpdateBonusProgress();
                updater.UpdateSceneProgress();
            }
            Assert.Equal(1000UL, data.TournamentMeta!.TodaysScore);
            Assert.Equal(1000UL, data.TournamentUser!.Score);

            // These Gets load the models for the first time in this test; the values set on them
            // give the next swipe known starting points.
            var balance = await client.Get<BalanceService>().Get();
            balance.Income!.ActionIncome = 25;
            var bonus = (await client.Get<BonusService>().GetBonusItems()).Meta!;
            bonus.BonusActionsRequired = 100;
            bonus.BonusAtionsCount = 10;
            var progress = await client.Get<UserProgressService>().Get();
            progress.SceneProgress = 20;

            // Loaded, the next swipe moves each value by exactly one swipe.
            updater.UpdateScore();
            updater.UpdateBonusProgress();
            updater.UpdateSceneProgress();
            // 1000 + 25 shows that one swipe counted. Had the three earlier swipes been kept, the
            // score would be 1100.
            Assert.Equal(1025UL, data.TournamentMeta.TodaysScore);
            Assert.Equal(11, bonus.BonusAtionsCount);
            Assert.Equal(21, progress.SceneProgress);

            // Without a current scene the scene count stays.
            scenes.CurrentGameScene.Value = null;
            updater.UpdateSceneProgress();
            Assert.Equal(21, progress.SceneProgress);
        });
    }
}
