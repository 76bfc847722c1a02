using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Gameplay;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Banknotes.Tests.Features;

namespace Banknotes.Tests.Gameplay;

/// <summary>The main screen headless, against the local backend, on one manual clock.</summary>
public class MainScreenTests
{
    static readonly Vector2 NoteCentre = new(540, 1605);

    static async Task<(GameHarness Game, MainScreenPlaces Screen)> Start(Action<LocalBackendServer, int>? arrange = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? configure = null)
    {
        var game = await GameHarness.StartAsync(arrange, configure);
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        var balance = game.Get<BalanceService>();
        game.Until(() => places!.Spawner.CurrentSwipeable is not null && balance._data is not null
            && places.Scenes._currentScene is not null, "the screen's first frame and data");
        return (game, places!);
    }

    /// <summary>A player past the tutorial whose first scene's count is full; its completions are watched.</summary>
    static Task<(GameHarness Game, MainScreenPlaces Screen)> StartWithFullFirstScene(Support.WatchedRequests completions) =>
        Start((server, user) =>
        {
            server.Testing.PassTutorial(user);
            server.Testing.SetSceneProgress(user, 150);
        }, completions.AddTo);

    static void Swipe(GameHarness game)
    {
        game.Host.Drag(NoteCentre, NoteCentre - new Vector2(0, 120), steps: 4);
        // The next note comes 0.1 s after the throw.
        game.Host.RunFor(0.12f);
    }

    [Fact]
    public async Task Swiping_allocates_nothing_on_the_loop_thread_once_warm()
    {
        var (game, screen) = await Start((server, user) => server.Testing.PassTutorial(user));
        await using var _ = game;
        game.Host.DrawEachFrame = true;
        // Warm-up: the fastest swiping for 8 s fills the pools and reaches every text's longest form.
        for (var i = 0; i < 64; i++) Swipe(game);

        // Then 120 swipes more (about 15 s: reports every 3 s, coins, the guide's phrases at 70 and 110,
        // the balance, bonus and scene counts moving with every swipe), each frame drawn.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Swipe(game);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(screen.Spawner.PhraseSwipeCounter >= 184, "the swipes were thrown");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public async Task Fifty_swipes_raise_the_balance_on_the_server_by_fifty_action_incomes()
    {
        var (game, screen) = await Start((server, user) => server.Testing.PassTutorial(user));
        await using var _ = game;
        var balance = game.Get<BalanceService>();
        var before = game.Await(() => balance.Get()).Wallet!.Balance;
        var income = balance._data!.Income!.ActionIncome;
        Assert.True(income > 0);

        var thrown = 0;
        for (var i = 0; i < 50; i++)
        {
            var note = screen.Spawner.CurrentSwipeable!;
            note.OnThrow += () => thrown++;
            Swipe(game);
            Assert.True(note.IsThrown, $"swipe {i + 1} threw its note");
            Assert.NotSame(note, screen.Spawner.CurrentSwipeable);
        }
        Assert.Equal(50, thrown);
        // Between reports the balance on screen already moved with the swipes.
        Assert.True(balance._data.Wallet!.Balance > before);

        game.Host.RunFor(3.1f);
        game.Until(() => screen.Spawner.PendingActions == 0, "the report");
        var after = before;
        game.Until(() => (after = game.Await(() => balance.Get()).Wallet!.Balance) == before + 50 * income, "the server's balance");
        Assert.Equal(before + 50 * income, after);
        // The label hears of the answer on the next frame's main-thread pump.
        var label = screen.Balance.GetBehaviour<Banknotes.Engine.Ui.Label>()!;
        game.Until(() => label.Text == NumberAbbreviatorText(after), "the balance label");
        Assert.Equal(NumberAbbreviatorText(after), label.Text);
    }

    static string NumberAbbreviatorText(decimal value) => NumberAbbreviator.AbbreviateNumber(value);

    [Theory]
    [InlineData(6f, 1, true)]
    [InlineData(6f, 3, true)]
    [InlineData(9f, 2, true)]
    [InlineData(5f, 1, false)]
    [InlineData(5f, 5, false)]
    public async Task A_short_real_drag_throws_only_past_five_units_up(float upward, int steps, bool throws)
    {
        var (game, screen) = await Start((server, user) => server.Testing.PassTutorial(user));
        await using var _ = game;
        var note = screen.Spawner.CurrentSwipeable!;
        // Let the fade-in end, so the drag meets a note at rest.
        game.Host.RunFor(0.3f);
        game.Host.Drag(NoteCentre, NoteCentre - new Vector2(0, upward), steps);
        Assert.Equal(throws, note.IsThrown);
    }

    [Fact]
    public async Task The_income_labels_show_zero_short_forms_and_follow_an_upgrade_within_0_2_s()
    {
        var (game, screen) = await Start((server, user) =>
        {
            server.Testing.PassTutorial(user);
            server.Testing.SetBalance(user, 1_000_000_000m);
        });
        await using var _ = game;
        var online = screen.OnlineIncome.GetBehaviour<OnlineIncomeDisplayController>()!._text;
        var action = screen.ActionIncome.GetBehaviour<ActionIncomeDisplayController>()!._text;
        var income = game.Get<BalanceService>()._data!.Income!;

        game.RunInFrame(() =>
        {
            income.OnlineIncome = 0;
            income.ActionIncome = 12345;
        });
        game.Host.RunFor(0.25f);
        Assert.Equal("0$ в сек.", online.Text);
        Assert.Equal("12.35K$ / 1 свайп", action.Text);

        // A bought upgrade changes an income while the screen is open: the server's first level of the
        // wallet adds 1 to the base swipe income of 1.
        var upgrades = game.Await(() => game.Get<IncomeUpgradesService>().GetIncomeUpgradesWithCache());
        var upgrade = upgrades.Data.Single(u => u.Name == "Кошелёк");
        Assert.Equal(0, upgrade.CurrentLevel);
        game.Await(() => game.Get<IncomeUpgradesService>().BuyUpgrade(upgrade.Id!, "1"));
        game.Host.RunFor(0.22f);
        Assert.Equal(("0$ в сек.", "2$ / 1 свайп"), (online.Text, action.Text));
    }

    [Fact]
    public async Task Notes_and_coins_leave_the_tree_after_their_flight()
    {
        var (game, screen) = await Start((server, user) => server.Testing.PassTutorial(user));
        await using var _ = game;
        var note = screen.Spawner.CurrentSwipeable!;
        Swipe(game);
        var coinsLayer = game.Root.Find("Coins/ActionIncomeIcons")!;
        Assert.InRange(coinsLayer.ChildCount, 1, 3);
        game.Host.RunFor(2.1f);
        // Thrown notes go back to the spawner's pool: out of play and out of the tree.
        Assert.False(screen.Spawner.IsInPlay(note));
        Assert.False(note.Node.IsLive);
        Assert.Equal(0, coinsLayer.ChildCount);
        Assert.Single(screen.Spawner._spawnContainer.Children);
    }

    [Fact]
    public async Task A_reused_note_and_its_coins_start_over_as_fresh_ones()
    {
        var (game, screen) = await Start((server, user) => server.Testing.PassTutorial(user));
        await using var _ = game;
        var first = screen.Spawner.CurrentSwipeable!;
        var firstLife = first.Life;
        var fresh = (Money: first.money.Rect.LocalPosition, Scale: first.money.Rect.LocalScale);
        var firstThrows = 0;
        first.OnThrow += () => firstThrows++;
        var coinsLayer = game.Root.Find("Coins/ActionIncomeIcons")!;
        Assert.Equal(0, coinsLayer.ChildCount);
        Swipe(game);
        Assert.Equal(1, firstThrows);
        var firstCoinNode = coinsLayer.GetChild(0);

        // Swipe on until the pool hands the first note out again (it comes back 2 s after its throw).
        Swipeable note = null!;
        for (var i = 0; i < 40; i++)
        {
            game.Host.RunFor(0.3f);
            note = screen.Spawner.CurrentSwipeable!;
            if (note == first) break;
            Swipe(game);
        }
        Assert.Same(first, note);
        Assert.True(screen.Spawner.IsInPlay(note));
        Assert.Equal(firstLife + 1, note.Life);
        Assert.False(note.IsThrown);
        Assert.True(note.image.RaycastTarget);
        Assert.Equal(Vector2.Zero, note.DragDelta);
        Assert.Equal(fresh.Money, note.money.Rect.LocalPosition);
        Assert.Equal(fresh.Scale, note.money.Rect.LocalScale);
        Assert.Equal(1f, note.image.Color.A, 2); // faded in again after its fade-out
        Assert.Same(note.Node.Parent, screen.Spawner._spawnContainer);

        // The handler of its first life is gone; the spawner's one is attached once. A report every 3 s
        // takes the pending count: measure right after one, so none falls inside the swipe.
        for (var i = 0; i < 200 && screen.Spawner.PendingActions > 0; i++) game.Host.RunFor(1f / 60f);
        var pending = screen.Spawner.PendingActions;
        var y0 = note.money.Rect.Position.Y;
        Swipe(game);
        Assert.True(note.IsThrown);
        Assert.Equal(1, firstThrows);
        Assert.Equal(pending + 1, screen.Spawner.PendingActions);
        game.Host.RunFor(1.5f);
        Assert.True(note.money.Rect.Position.Y < y0 - Swipeable.FlyDistance, "flown off the top again");
        Assert.Equal(0f, note.image.Color.A, 2);
        game.Host.RunFor(0.5f);
        Assert.False(note.Node.IsLive);

        // Coins came back too, and a reused one flies and lands like a new one.
        var coin = firstCoinNode.GetBehaviour<CoinsAnimation>()!;
        var arrivals = 0;
        for (var i = 0; i < 40 && !coinsLayer.Children.Contains(firstCoinNode); i++)
        {
            Swipe(game);
            game.Host.RunFor(0.2f);
        }
        Assert.Contains(firstCoinNode, coinsLayer.Children);
        coin.onComplete += () => arrivals++;
        Assert.Same(screen.Balance, coin.Target);
        Assert.InRange(coin.Rect.LocalScale.X, 0.55f, 0.9f);
        game.Host.RunFor(1.4f);
        Assert.Equal(1, arrivals);
        Assert.False(firstCoinNode.IsLive);
    }

    [Fact]
    public async Task A_full_scene_shows_the_give_button_and_giving_promotes_the_next_scene()
    {
        var completions = new Support.WatchedRequests("PATCH", "/game-scenes/1/");
        var (game, screen) = await StartWithFullFirstScene(completions);
        await using var _ = game;
        var progress = screen.Progress;
        game.Until(() => progress._button.Node.ActiveSelf, "the give button");
        game.Host.RunFor(0.3f);
        Assert.Equal(1f, progress._button.Node.Rect.LocalScale.X, 2);
        Assert.Equal("", progress._giftName.Text);
        Assert.Equal("Подарить", progress._buttonText.Text);
        Assert.Equal(1f, progress._slider.Value, 3);

        // Taps while the first completion is still on its way send nothing more.
        completions.Hold();
        game.RunInFrame(() =>
        {
            progress._button.Click();
            progress._button.Click();
        });
        game.Host.RunFor(0.2f);
        game.RunInFrame(() => progress._button.Click());
        completions.Release();
        var scenes = game.Get<GameScenesService>();
        game.Until(() => scenes.CurrentGameScene.Value?.Scene?.Number == 2 && !progress.IsCompleting, "the promotion");
        Assert.Equal(1, completions.Count);
        game.Host.RunFor(0.5f);
        Assert.Equal("Гитара 0/180", progress._giftName.Text);
        Assert.False(progress._button.Node.ActiveSelf);

        // The scene view cross-fades to the promoted scene; the old view goes after the fade.
        game.Until(() => screen.Scenes._container.ChildCount == 2, "the new view");
        game.Host.RunFor(GameScenesController.FadeSeconds + 0.2f);
        Assert.Single(screen.Scenes._container.Children);
        Assert.Equal(1f, screen.Scenes._currentScene!._canvasGroup.Alpha, 3);
    }

    [Fact]
    public async Task A_full_count_arriving_during_the_completion_keeps_the_button_pulsing()
    {
        var completions = new Support.WatchedRequests("PATCH", "/game-scenes/1/");
        var (game, screen) = await StartWithFullFirstScene(completions);
        await using var _ = game;
        var bar = screen.Progress;
        var progress = game.Get<UserProgressService>()._data!;
        game.Until(() => bar._button.Node.ActiveSelf, "the give button");
        game.Host.RunFor(0.3f);

        completions.Hold();
        game.RunInFrame(bar.CompleteScene);
        game.Host.RunFor(0.15f);
        // The server's count comes in while the completion is on its way.
        game.RunInFrame(() => progress.SceneProgress = progress.SceneProgress + 1);
        game.Host.Step();
        game.Host.RunFor(0.3f);
        var largest = 0f;
        for (var i = 0; i < 40; i++)
        {
            game.Host.Step();
            largest = Math.Max(largest, bar._button.Node.Rect.LocalScale.X);
        }
        Assert.True(bar.IsCompleting);
        Assert.True(largest > 1.08f, "the pulse still runs: " + largest);
        completions.Release();
        game.Until(() => !bar.IsCompleting, "the completion");
    }
}
