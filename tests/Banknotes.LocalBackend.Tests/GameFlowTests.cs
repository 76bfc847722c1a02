/*
 * Plays the game over HTTP as one logged-in player and checks the answers after each step. Each
 * test starts its own backend and player, so balances, scenes and bonus counts begin fresh. Swipes
 * go in through Report and feed several counters at once: balance, scene progress, bonus count and
 * today's score. Scenes are then finished with a PATCH, which the server accepts or refuses by
 * that progress. The Testing object skips the tutorial or sets a balance where a test needs a
 * later state, and backend.Clock is advanced by hand for waits and income per second.
 */
using System.Net;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

/// <summary>The story, the tutorial, the bonus and the upgrades as a player goes through them.</summary>
public class GameFlowTests
{
    /// <summary>
    /// Requires the server to accept the completion, and returns its answer. Tests that expect a
    /// refusal call Patch directly to get the status instead.
    /// </summary>
    private static async Task<JsonNode> Complete(Player p, string list, int number) =>
        await p.PatchOk($"/{list}/{number}/", ("completed", "1"));

    [Fact]
    public async Task Tutorial_is_played_through_into_the_game_list()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();

        var tutorial = await p.GetOk("/tutorial-scenes/?count=2");
        Assert.Equal("pre-bonus", tutorial.Text("data[0].attributes.tags"));
        Assert.Equal("bonus", tutorial.Text("data[1].attributes.tags"));
        Assert.NotEqual("game-scene", tutorial.Text("data[0].type"));

        var seen = new List<string>();
        var numbers = new HashSet<int>();
        for (var step = 0; step < 4; step++)
        {
            // Read again on each pass, because completing a scene moves the next one to the head.
            // It is read before the completion, so the four passes see lists of 2, 2, 2 and 1
            // scenes.
            var list = await p.GetOk("/tutorial-scenes/?count=2");
            var number = list.Int("data[0].attributes.number");
            Assert.True(numbers.Add(number), "tutorial numbers are unique");
            seen.Add(list.Text("data[0].attributes.tags"));
            // Only the first scene is given swipes. The other three are completed with none
            // reported for them.
            if (step == 0) await p.Report(list.Int("data[0].attributes.actions_required"));
            var progress = await Complete(p, "tutorial-scenes", number);
            // The flag turns true in the answer to the fourth completion and not before.
            Assert.Equal(step == 3, progress.Bool("data.attributes.tutorial_passed"));
            // The last tutorial scene comes as a list of one, so the client starts over on the game list.
            Assert.Equal(step < 3 ? 2 : 1, list.At("data")!.AsArray().Count);
        }
        Assert.Equal(["pre-bonus", "bonus", "tournament", "upgrades"], seen);

        Assert.True((await p.GetOk("/user/self/progress/")).Bool("data.attributes.tutorial_passed"));
        var game = await p.GetOk("/game-scenes/?count=2");
        Assert.Equal("game-scene", game.Text("data[0].type"));
        Assert.Equal(1, game.Int("data[0].attributes.number"));
        // Accepts both an absent tags attribute and one that is present as null; only a real value
        // fails.
        Assert.False(game.Has("data[0].attributes.tags") && game.At("data[0].attributes.tags") is not null);
        Assert.True(game.Bool("data[0].attributes.active"));
        // The second scene is listed in advance but is not yet playable.
        Assert.False(game.Bool("data[1].attributes.active"));
    }

    [Fact]
    public async Task Only_the_pre_bonus_scene_needs_its_swipes_the_feature_scenes_are_accepted_at_any_progress()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        // Nothing has been reported yet, so the first scene stands at zero progress and must be
        // refused.
        var (refused, _) = await p.Patch("/tutorial-scenes/1/", ("completed", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused);

        // 15 swipes are just what the first tutorial scene requires.
        await p.Report(15);
        await Complete(p, "tutorial-scenes", 1);
        // "bonus", "tournament" and "upgrades" are completed by the client when the feature is shown.
        await Complete(p, "tutorial-scenes", 2);
        await Complete(p, "tutorial-scenes", 3);
        await Complete(p, "tutorial-scenes", 4);
    }

    [Fact]
    public async Task Pre_bonus_swipes_fill_the_scene_but_not_the_bonus_count()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        // 40 swipes are sent but the scene keeps only the 15 it requires. The surplus is dropped
        // for the scene and does not spill into the bonus count, which stays 0 while this scene is
        // current.
        await p.Report(40);
        Assert.Equal(15, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
        Assert.Equal(0, (await p.GetOk("/bonus-items/")).Int("meta.bonus_actions_count"));

        await Complete(p, "tutorial-scenes", 1);
        // The same 40 swipes in the second scene behave the other way round: they fill the bonus
        // count up to its cap, while scene progress stays 0.
        await p.Report(40);
        var bonus = await p.GetOk("/bonus-items/");
        Assert.Equal(bonus.Int("meta.bonus_actions_required"), bonus.Int("meta.bonus_actions_count"));
        // A full count alone does not make the bonus available; the flag turns true once a card
        // has been picked.
        Assert.False(bonus.Bool("meta.bonus_available"));
        Assert.Equal(0, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
    }

    [Fact]
    public async Task Game_scene_completion_is_refused_below_actions_required_and_accepted_at_it()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        // Taken from the server rather than written as a constant, so the boundary checks below
        // follow the scene's data.
        var required = (await p.GetOk("/game-scenes/?count=2")).Int("data[0].attributes.actions_required");
        Assert.True(required >= 150);

        // Stops one short of the boundary. With a requirement of 150, progress is 149 and
        // completion is refused.
        await p.Report(required - 1);
        var (status, body) = await p.Patch("/game-scenes/1/", ("completed", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.NotNull(body.At("errors[0].detail"));
        // The refusal must leave progress as it was, so the player can go on from the same point.
        Assert.Equal(required - 1, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));

        await p.Report(5); // capped at the requirement
        Assert.Equal(required, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
        await Complete(p, "game-scenes", 1);
        var after = await p.GetOk("/game-scenes/?count=2");
        Assert.Equal(2, after.Int("data[0].attributes.number"));
        // Progress restarts at zero for the next scene; nothing carries over.
        Assert.Equal(0, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
    }

    [Fact]
    public async Task A_waiting_scene_counts_no_swipes_and_refuses_completion_until_its_moment()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        await PlayScene(p, 1);
        // Scene 3 waits, counted from the moment scene 2 became current; the list shows it in advance.
        var list = await p.GetOk("/game-scenes/?count=2");
        // At this point scene 2 is at the head and scene 3 second, so the date is read before
        // scene 3 becomes current.
        var waitText = list.Text("data[1].attributes.available_in.date");
        await PlayScene(p, 2);

        list = await p.GetOk("/game-scenes/?count=2");
        Assert.Equal(3, list.Int("data[0].attributes.number"));
        // Finishing scene 2 must not restart the wait: the date announced in advance still holds.
        Assert.Equal(waitText, list.Text("data[0].attributes.available_in.date"));
        // Far more swipes than a scene's usual requirement, yet none count while the scene waits.
        // The completion below is therefore refused.
        await p.Report(500);
        Assert.Equal(0, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
        var (status, _) = await p.Patch("/game-scenes/3/", ("completed", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);

        // The Z makes the parser read the date as UTC. Without it the machine's own time zone
        // would be assumed and the wait would be off by that offset.
        var until = DateTimeOffset.Parse(waitText + "Z");
        // Moves the clock exactly onto the announced moment, not past it, so the test also fixes
        // that the scene opens at that instant.
        backend.Clock.Advance(until - backend.Clock.GetUtcNow());
        Assert.Null((await p.GetOk("/game-scenes/?count=2")).At("data[0].attributes.available_in"));
        await PlayScene(p, 3);
    }

    [Fact]
    public async Task Story_has_at_least_five_scenes_and_starts_again_after_the_last()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        var numbers = new List<int>();
        // The 20 passes are only an upper bound. The loop ends earlier, after the scene marked as
        // last or when a number comes up a second time.
        for (var i = 0; i < 20; i++)
        {
            var list = await p.GetOk("/game-scenes/?count=2");
            var number = list.Int("data[0].attributes.number");
            if (numbers.Contains(number)) break;
            numbers.Add(number);
            if (number <= 3) Assert.True(list.Int("data[0].attributes.actions_required") >= 150);
            // Must be read before the scene is played, since completion puts another scene at the
            // head of the list.
            var isLast = list.Bool("data[0].attributes.is_last_scene");
            // A waiting scene would count no swipes, so the clock is moved to its opening moment
            // before it is played.
            if (list.At("data[0].attributes.available_in.date") is { } at)
                backend.Clock.Advance(DateTimeOffset.Parse(at.GetValue<string>() + "Z") - backend.Clock.GetUtcNow());
            await PlayScene(p, number);
            if (isLast) break;
        }
        Assert.True(numbers.Count >= 5, string.Join(",", numbers));
        // After the last scene the list starts over with number 1.
        Assert.Equal(1, (await p.GetOk("/game-scenes/?count=2")).Int("data[0].attributes.number"));
    }

    /// <summary>
    /// Plays the current scene to its end: checks that the expected number is at the head, reports
    /// the full requirement and completes it. The scene must not be waiting, or the swipes would
    /// not count and the completion would fail. Swipes reported earlier do no harm, as progress is
    /// capped.
    /// </summary>
    private static async Task PlayScene(Player p, int number)
    {
        var list = await p.GetOk("/game-scenes/?count=2");
        Assert.Equal(number, list.Int("data[0].attributes.number"));
        await p.Report(list.Int("data[0].attributes.actions_required"));
        await Complete(p, "game-scenes", number);
    }

    [Fact]
    public async Task Bonus_is_picked_once_and_paid_once()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        await p.Report(100); // 30 of them fill the count, each worth one coin
        var items = await p.GetOk("/bonus-items/");
        Assert.Equal(30, items.Int("meta.bonus_actions_count"));
        // Taken after the 100 swipes were paid, so the later difference holds nothing but the
        // bonus.
        var balance = (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance");

        var picked = await p.PostOk("/bonus-items/", ("card_number", "3"), ("timestamp", "1"));
        Assert.Equal("3", picked.Text("data.id"));
        // The base is the 30 counted swipes at one coin each. Card 3 turns it into 150, five times
        // the base.
        Assert.Equal(30m, picked.Decimal("meta.bonus_base"));
        Assert.Equal(150m, picked.Decimal("meta.bonus_amount"));
        // Picking does not empty the count or pay yet. The bonus stays available until it is
        // received.
        Assert.True((await p.GetOk("/bonus-items/")).Bool("meta.bonus_available"));

        // A second pick is refused even with another card, and the owned card remains the first
        // one.
        var (second, _) = await p.Post("/bonus-items/", ("card_number", "4"), ("timestamp", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, second);
        Assert.Equal("3", (await p.GetOk("/bonus-items/owned/")).Text("data.id"));

        // Receiving is the step that pays. The repeat right after it must be refused, or the same
        // bonus would be paid twice.
        await p.PatchOk("/bonus-items/owned/", ("received", "1"), ("timestamp", "1"));
        var (again, _) = await p.Patch("/bonus-items/owned/", ("received", "1"), ("timestamp", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, again);

        // Exactly one payment of 150 has arrived after one accepted and one refused receipt.
        Assert.Equal(balance + 150m, (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance"));
        var after = await p.GetOk("/bonus-items/");
        Assert.Equal(0, after.Int("meta.bonus_actions_count"));
        Assert.False(after.Bool("meta.bonus_available"));
        // Receiving clears the owned bonus and the count, so a new round starts from zero.
        Assert.Null((await p.GetOk("/bonus-items/owned/")).At("data"));
    }

    [Fact]
    public async Task Upgrade_is_bought_only_for_the_next_level_that_the_balance_can_pay()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        var upgrade = (await p.GetOk("/income-upgrades/")).At("data[0]")!;
        var price = upgrade.Decimal("attributes.next_level_price");
        Assert.Equal("action", upgrade.Text("attributes.affected_income"));
        // One coin short of the price: the purchase must be refused and the balance left
        // untouched.
        backend.Server.Testing.SetBalance(p.Id, price - 1);

        var (poor, _) = await p.Post("/income-upgrades/1/", ("level", "1"), ("timestamp", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, poor);
        Assert.Equal(price - 1, (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance"));

        backend.Server.Testing.SetBalance(p.Id, price + 10);
        var bought = await p.PostOk("/income-upgrades/1/", ("level", "1"), ("timestamp", "1"));
        Assert.Equal(1, bought.Int("data.attributes.current_level"));
        Assert.True(bought.Decimal("data.attributes.next_level_price") > price);
        // Price plus 10 less the price leaves 10. The answer carries the new balance and income,
        // so no further request is needed to read them.
        Assert.Equal(10m, bought.Decimal("included[0].attributes.balance"));
        Assert.Equal(2, bought.Int("included[1].attributes.action_income"));

        // Level 1 is already held here, and a purchase must name the next level, so the repeat is
        // refused.
        var (repeat, _) = await p.Post("/income-upgrades/1/", ("level", "1"), ("timestamp", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, repeat);
        await p.Report(3);
        // Each swipe now earns 2, so three of them add 6 to the remaining 10. The sum also shows
        // that the refused repeat took no money.
        Assert.Equal(16m, (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance"));
    }

    [Fact]
    public async Task Upgrade_at_its_maximum_level_is_refused()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        // Set high so that prices do not stop the purchases in the loop, which must each succeed.
        backend.Server.Testing.SetBalance(p.Id, 1_000_000_000m);
        var max = (await p.GetOk("/income-upgrades/")).Int("data[1].attributes.max_level");
        // Levels are bought one by one in rising order, because only the level after the current
        // one can be bought.
        for (var level = 1; level <= max; level++)
            await p.PostOk("/income-upgrades/2/", ("level", level.ToString()), ("timestamp", "1"));
        // Asks for one level past the maximum: with a maximum of 10 this would be level 11.
        var (status, _) = await p.Post("/income-upgrades/2/", ("level", (max + 1).ToString()), ("timestamp", "1"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
    }

    [Fact]
    public async Task Online_income_accrues_per_second_into_balance_and_todays_score()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.SetBalance(p.Id, 100m);
        await p.PostOk("/income-upgrades/2/", ("level", "1"), ("timestamp", "1")); // +1 per second
        // The baseline is read after the purchase, since its price has already been taken from the
        // 100 coins.
        var start = (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance");
        var score = (await p.GetOk("/tournaments/")).At("meta.todays_score")!.GetValue<ulong>();

        // 10.5 seconds at one coin per second must pay 10: only whole seconds are credited.
        // Today's score grows by the same amount as the balance.
        backend.Clock.Advance(TimeSpan.FromSeconds(10.5));

        Assert.Equal(start + 10m, (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance"));
        var t = await p.GetOk("/tournaments/");
        Assert.Equal(score + 10, t.At("meta.todays_score")!.GetValue<ulong>());
        Assert.True(t.At("included[0].attributes.score")!.GetValue<ulong>() >= score + 10);
    }

    [Fact]
    public async Task Concurrent_reports_of_one_player_are_all_counted()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        // 60 parallel reports of 2 swipes make 120. That stays below the 150 or more of the first
        // scene, so the cap cannot distort the sum and one lost report would show. The bonus count
        // does reach its cap of 30.
        await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => p.Report(2)));
        Assert.Equal(120m, (await p.GetOk("/user/self/balance/")).Decimal("data.attributes.balance"));
        Assert.Equal(120, (await p.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
        Assert.Equal(30, (await p.GetOk("/bonus-items/")).Int("meta.bonus_actions_count"));
        Assert.Equal(120UL, (await p.GetOk("/tournaments/")).At("meta.todays_score")!.GetValue<ulong>());
    }

    [Fact]
    public async Task Of_concurrent_picks_exactly_one_is_accepted()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Server.Testing.PassTutorial(p.Id);
        // Fills the bonus count exactly, which is what makes a pick possible.
        await p.Report(30);
        // Twelve picks race for one bonus, with cards cycling from 1 to 4: i = 3 gives card 4 and
        // i = 4 gives card 1 again. Which one wins is not fixed, so only the number of winners is
        // checked.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            p.Post("/bonus-items/", ("card_number", (i % 4 + 1).ToString()), ("timestamp", "1"))));
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // The losers must get the ordinary 422 refusal, not a server error caused by the race.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.UnprocessableEntity, a.Status));
    }
}
