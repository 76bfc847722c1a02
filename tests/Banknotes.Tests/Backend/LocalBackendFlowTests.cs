/*
 * Runs the game services end to end: scenes, progress, bonus, upgrades, login state and real-time
 * updates. A test logs in its own client, uses fixture.Server.Testing to set that player's state
 * on the server, and calls the services through the client's Run and RunAsync. A change made on
 * the server reaches the client only when a service fetches again or a real-time event arrives.
 * The tests therefore call Get after such a change, or poll with Eventually for results that
 * arrive later.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Services;
using Banknotes.Engine.Platform;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Banknotes.Tests.Backend;

/// <summary>The services' flows against the local backend, as the screens drive them.</summary>
public sealed class LocalBackendFlowTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The class is created anew for each test, so the reports start empty and can be compared as a
    /// complete list.
    /// </summary>
    private readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// Registers the recorder as the client's IAnalytics, so that reports sent by the services end
    /// up in _analytics.
    /// </summary>
    private Task<LoggedInClient> LoggedIn() =>
        fixture.CreateLoggedInAsync(s => s.AddSingleton<IAnalytics>(_analytics));

    [Fact]
    public async Task Completing_the_tutorial_promotes_each_next_scene_then_starts_the_game_list_afresh()
    {
        await using var client = await LoggedIn();
        var scenes = client.Get<GameScenesService>();
        var progress = client.Get<UserProgressService>();
        var current = new List<string?>();
        var nexts = new List<string?>();

        await client.RunAsync(async () =>
        {
            await scenes.InitScenes();
            // Subscribing delivers the present value at once, so both lists begin with the scenes
            // loaded by InitScenes, 101 and 102.
            scenes.CurrentGameScene.Subscribe(m => current.Add(m?.Scene?.Id));
            scenes.NextGameScene.Subscribe(m => nexts.Add(m?.Scene?.Id));
            Assert.Equal(("101", "102"), (scenes.CurrentGameScene.Value!.Scene!.Id, scenes.NextGameScene.Value!.Scene!.Id));
        });

        // Changes the server only; the client learns the new count from progress.Get below, which
        // has to come before the completion.
        fixture.Server.Testing.SetSceneProgress(client.UserId, 15);
        await client.RunAsync(async () =>
        {
            await progress.Get();
            var next = scenes.NextGameScene.Value!;
            Assert.False(next.Scene!.Active);
            await scenes.CompleteCurrentScene();

            // The object that was next becomes the current one and is switched to active; it is
            // not replaced by a newly read copy.
            Assert.Same(next, scenes.CurrentGameScene.Value);
            Assert.True(next.Scene.Active);
            // Progress counts swipes within a scene, so the kept value starts again from 0 after
            // the promotion.
            Assert.Equal(0, progress._data!.SceneProgress);
        });
        // The condition is polled synchronously, hence .Result on a read that goes through the
        // client.
        await Eventually.True(() => client.Run(() => scenes.NextGameScene.Value?.Scene?.Id).Result == "103", "the new next scene");
        // Promoted at once: the next place stood empty until the new list arrived (the list may come
        // back before the caller resumes, so the order is read from the notifications, not at a moment).
        Assert.Equal(new string?[] { "102", null, "103" }, await client.Run(() => nexts.Take(3).ToArray()));
        Assert.Equal(["event:first_gift_button", "step:3"], _analytics.Reports);

        // 102 and 103 need no swipes; 104 is the last tutorial scene, alone in its list.
        for (var expected = 103; expected <= 104; expected++)
        {
            // With expected at 103 the wait below is for the pair (103, 104); with 104 it is for
            // (104, null), as nothing follows the last tutorial scene.
            await client.RunAsync(() => scenes.CompleteCurrentScene());
            var id = expected.ToString();
            // The next scene arrives after the promotion; completing again before that would race its list.
            string? nextId = expected < 104 ? (expected + 1).ToString() : null;
            await Eventually.True(() => client.Run(() => (scenes.CurrentGameScene.Value?.Scene?.Id, scenes.NextGameScene.Value?.Scene?.Id)).Result == (id, nextId),
                "scene " + id);
        }

        await Eventually.True(() => client.Run(() => scenes._gameScenesData?.Data.Length).Result == 1, "a one-scene list");
        Assert.Null(await client.Run(() => scenes.NextGameScene.Value));

        // There is no next scene to promote here, so the completion has to lead to a fresh list,
        // which now holds game scenes.
        await client.RunAsync(() => scenes.CompleteCurrentScene());
        await Eventually.True(() => client.Run(() => scenes.CurrentGameScene.Value?.Scene?.IsGameScene).Result == true, "the game list");

        await client.RunAsync(async () =>
        {
            Assert.True(progress._data!.TutorialPassed);
            Assert.Equal(1, scenes.CurrentGameScene.Value!.Scene!.Number);
            Assert.NotNull(scenes.NextGameScene.Value);
            var images = await scenes.CurrentGameScene.Value.LoadImages();
            Assert.Equal(4 + 2, images.Length);
            Assert.All(images, picture => Assert.NotEmpty(picture));
        });
        // The current scene goes directly from one to the next. An empty moment or a repeated
        // notification would show up as an extra entry.
        Assert.Equal(["101", "102", "103", "104", "1"], current);
    }

    [Fact]
    public async Task A_game_scene_completion_reports_the_level_and_patches_the_game_path()
    {
        await using var client = await LoggedIn();
        // Must come before InitScenes, so that the first list loaded is already the game list.
        fixture.Server.Testing.PassTutorial(client.UserId);
        var scenes = client.Get<GameScenesService>();
        await client.RunAsync(() => scenes.InitScenes());
        fixture.Server.Testing.SetSceneProgress(client.UserId, 150);

        await client.RunAsync(async () =>
        {
            await client.Get<UserProgressService>().Get();
            await scenes.CompleteCurrentScene();
            Assert.Equal(2, scenes.CurrentGameScene.Value!.Scene!.Number);
        });

        // The report carries the number of the scene just completed, 1, although the current scene
        // is 2 by now.
        Assert.Equal(["level:1"], _analytics.Reports);
    }

    [Fact]
    public async Task Picking_and_receiving_the_bonus_moves_the_owned_bonus_and_finishes_the_bonus_tutorial_scene()
    {
        await using var client = await LoggedIn();
        var scenes = client.Get<GameScenesService>();
        var bonus = client.Get<BonusService>();
        // The bonus scene is the second one, so the first has to be completed to get there.
        fixture.Server.Testing.SetSceneProgress(client.UserId, 15);
        await client.RunAsync(async () =>
        {
            await scenes.InitScenes();
            await client.Get<UserProgressService>().Get();
            await scenes.CompleteCurrentScene();
        });
        // Receiving the bonus later completes the current scene, and the next one must have
        // arrived by then to be promoted.
        await Eventually.True(() => client.Run(() => scenes.NextGameScene.Value != null).Result, "next scene");
        Assert.Equal("bonus", await client.Run(() => scenes.CurrentGameScene.Value!.Scene!.Tags));

        var items = await client.RunAsync(() => bonus.GetBonusItems());
        // Raises the player's count on the server to exactly the number that the bonus list asks
        // for.
        fixture.Server.Testing.SetBonusActionsCount(client.UserId, items.Meta!.BonusActionsRequired);
        await client.RunAsync(async () =>
        {
            var kept = await bonus.GetBonusItems();
            // Fetching again updates the object handed out earlier, so holders of the first list,
            // and of its meta, see the new count.
            Assert.Same(items, kept);
            Assert.Same(items.Meta, kept.Meta);
            Assert.Equal(items.Meta.BonusActionsRequired, kept.Meta!.BonusAtionsCount);

            var picked = await bonus.PickBonus(items.Data[0].Id!);
            Assert.True(kept.Meta.BonusAvailable);
            // The answer to the pick becomes the cached owned bonus, so the cached call returns
            // that same object.
            Assert.Same(picked, await bonus.GetOwnedBonusWithCache());
            Assert.True(picked.Meta!.BonusAmount >= picked.Meta.BonusBase);

            // Deliberately not awaited: the two calls' returned objects are compared below, which
            // shows that receiving the bonus replaced the cached request.
            var cachedBefore = bonus.GetOwnedBonusWithCache();
            var receipt = await bonus.PickOwnedBonus();
            Assert.Equal(200, receipt.StatusCode);
            Assert.False(kept.Meta.BonusAvailable);
            Assert.NotSame(cachedBefore, bonus.GetOwnedBonusWithCache());
        });

        // The test never completes this scene itself; receiving the bonus does it.
        await Eventually.True(() => client.Run(() => scenes.CurrentGameScene.Value?.Scene?.Tags).Result == "tournament", "the bonus scene completed");
        Assert.Equal(["event:first_gift_button", "step:3", "event:first_card_select", "step:4", "event:button_bonus_receive", "step:5"], _analytics.Reports);
    }

    [Fact]
    public async Task Buying_an_upgrade_copies_wallet_income_and_level_into_the_kept_objects()
    {
        await using var client = await LoggedIn();
        fixture.Server.Testing.SetBalance(client.UserId, 1000m);
        var upgrades = client.Get<IncomeUpgradesService>();
        var balance = client.Get<BalanceService>();

        await client.RunAsync(async () =>
        {
            var kept = await balance.Get();
            var list = await upgrades.GetIncomeUpgradesWithCache();
            var row = list.Data.First(u => u.AffectedIncome == "action");
            var actionBefore = kept.Income!.ActionIncome;
            var balances = new List<decimal>();
            // The subscription records the opening 1000 at once, so the purchase must add exactly
            // one more value, 950.
            kept.Wallet!.ReactiveBalance.Subscribe(balances.Add);

            // The level asked for is the one after the current, passed as text: from level 0 it is
            // "1".
            var answer = await upgrades.BuyUpgrade(row.Id!, (row.CurrentLevel + 1).ToString());

            // The answer is copied into the existing row, so a screen that holds the row sees the
            // new level and price without reloading the list.
            Assert.Same(row, upgrades._incomeUpgradesData!.Data.First(u => u.Id == row.Id));
            Assert.Equal(1, row.CurrentLevel);
            Assert.Equal(answer.NextLevelPrice, row.NextLevelPrice);
            Assert.Equal(1000m - 50m, kept.Wallet.Balance);
            Assert.Equal([1000m, 950m], balances);
            Assert.True(kept.Income.ActionIncome > actionBefore);
            // Wallet and balance share one income object, so an update through either is seen
            // through both.
            Assert.Same(kept.Income, kept.Wallet.Income);
        });
    }

    [Fact]
    public async Task A_refused_purchase_rejects_with_request_error_and_changes_nothing()
    {
        await using var client = await LoggedIn();
        var upgrades = client.Get<IncomeUpgradesService>();
        var balance = client.Get<BalanceService>();

        await client.RunAsync(async () =>
        {
            var kept = await balance.Get();
            var list = await upgrades.GetIncomeUpgrades();
            var row = list.Data.Last();

            // A new player's balance is 0, so the server refuses the purchase.
            var error = await Assert.ThrowsAsync<Banknotes.Backend.RequestErrorException>(() => upgrades.BuyUpgrade(row.Id!, "1"));

            Assert.InRange(error.StatusCode!.Value, 400, 499);
            Assert.Equal(0, row.CurrentLevel);
            Assert.Equal(0m, kept.Wallet!.Balance);
            // This refusal must leave the session alone, unlike the 401 or 403 in the broken
            // session test, which clears the headers.
            Assert.NotNull(client.Get<Banknotes.Backend.AuthService>().AuthHeaders);
        });
    }

    [Fact]
    public async Task A_broken_session_is_refused_logged_out_and_asks_for_a_reload()
    {
        await using var client = await LoggedIn();
        var auth = client.Get<Banknotes.Backend.AuthService>();

        await client.RunAsync(async () =>
        {
            auth.Broke();
            var error = await Assert.ThrowsAsync<Banknotes.Backend.RequestErrorException>(() => client.Get<UserProgressService>().Get());
            Assert.StartsWith("Request error: ", error.Message);
            Assert.Contains(error.StatusCode, new int?[] { 401, 403 });
            // The refusal drops the headers while IsLogged stays true, so the two must not be read
            // as the same state.
            Assert.Null(auth.AuthHeaders);
            Assert.True(auth.IsLogged);
        });
        Assert.Equal(1, client.Reloads.Count);
    }

    [Fact]
    public async Task A_new_player_sees_live_swipe_counts_and_a_tournament_turnover()
    {
        await using var client = await LoggedIn();
        var progress = client.Get<UserProgressService>();
        var tournaments = client.Get<TournamentService>();
        // Built directly, with its dependencies taken from the client's container, so the test
        // starts and shuts down this manager itself.
        var manager = ActivatorUtilities.CreateInstance<PusherManager>(client.Provider);
        var seen = new List<string?>();

        await client.RunAsync(async () =>
        {
            await client.Get<GameScenesService>().InitScenes();
            // Progress and tournament are loaded before the manager starts, so the events have
            // kept objects to update.
            await progress.GetWithCache();
            var data = await tournaments.GetWithCache();
            data.Subscribe(t => seen.Add(t?.Tournament?.Id));
            await manager.Init();
        });
        // An event sent before a channel is subscribed would be missed, so both must be ready
        // before the server is made to send any.
        await Eventually.True(() => manager._pusher!.GetChannel("private-client-" + client.UserId)!.IsSubscribed
            && manager._pusher.GetChannel("tournament")!.IsSubscribed, "both channels");

        await client.RunAsync(() => client.Get<BalanceService>().ReportAnswered("5"));
        // No fetch is made after the report, so the count of 5 has to come in through the private
        // channel.
        await Eventually.True(() => client.Run(() => progress._data!.SceneProgress).Result == 5, "scene progress from the server");
        await Eventually.True(() => client.Run(() => tournaments._tournamentData.Value!.TournamentMeta!.TodaysScore).Result > 0, "today's score");

        fixture.Server.Testing.EndTournament();
        // Three notifications are expected: the running tournament from the subscription, null
        // when it ends, and the new one with another id.
        await Eventually.True(() => client.Run(() => seen.Count).Result >= 3, "end and start");
        var first = seen[0];
        Assert.Null(seen[1]);
        Assert.NotEqual(first, seen[2]);
        Assert.NotNull(seen[2]);
        await manager.Shutdown();
    }
}
