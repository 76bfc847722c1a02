/*
 * Runs the upgrades popup in a headless game against a backend shared by the tests of this class.
 * Each test starts a game under a login of its own, optionally arranges that player's tutorial and
 * balance on the server, opens the popup through Open and then reads the screen's rows and labels.
 * Calls that touch the screen go through RunInFrame, and waits drive the game until the server's
 * answer and the animations have arrived. The tests cover a purchase, a refused purchase, repeated
 * tournament loads and a missing current scene.
 */
using Banknotes.Backend.Services;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Screens.Features;

namespace Banknotes.Tests.Features;

public class UpgradesScreenTests : IClassFixture<FeatureBackend>
{
    private readonly FeatureBackend _backend;

    public UpgradesScreenTests(FeatureBackend backend) => _backend = backend;

    /// <summary>
    /// Returns only when the rows exist and the content is active, because the list is filled after
    /// Show. The extra 0.3 s lets the opening settle before a test measures anything. Popups are
    /// registered here, so call it once per game.
    /// </summary>
    private static (Popup Popup, UpgradesContoller Screen) Open(GameHarness game)
    {
        FeaturePopups.Register(game.World.Popups);
        Popup? popup = null;
        game.RunInFrame(() =>
        {
            popup = game.World.Popups.Get(UpgradesPopupScreen.Name);
            popup!.Show();
        });
        var screen = popup!.GetContent<UpgradesContoller>()!;
        game.Until(() => screen.Items.Count > 0 && screen.content!.ActiveSelf, "the list");
        game.Host.RunFor(0.3f);
        return (popup, screen);
    }

    /// <summary>
    /// Single makes a missing row fail the test, and a duplicated one too.
    /// </summary>
    private static UpgradeItemController Row(UpgradesContoller screen, string name) =>
        screen.Items.Single(r => r.ItemData!.Name == name);

    [Fact]
    public async Task A_row_is_bought_with_enough_money_and_its_level_price_and_balance_follow()
    {
        // 60 is chosen to lie between two prices: it covers the wallet upgrade at 50 but not the
        // bank upgrade, so one list shows both button states.
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("upgrades"),
            arrange: (t, user) => { t.PassTutorial(user); t.SetBalance(user, 60m); });
        var (_, screen) = Open(game);
        var wallet = Row(screen, "Кошелёк");
        var bank = Row(screen, "Банк");
        Assert.Equal(6, screen.Items.Count);
        Assert.Equal("60", screen.balanceText!.Text);
        Assert.True(wallet.btnUpgrade!.Interactable);
        Assert.False(bank.btnUpgrade!.Interactable);
        // The sprites are compared by reference: the button's graphic must show the very texture
        // held in the row's field, not a similar one.
        Assert.Same(bank.btnInactiveSprite, ((global::Banknotes.Engine.Ui.Image)bank.btnUpgrade.TargetGraphic!).Texture);
        Assert.Same(wallet.btnActiveSprite, ((global::Banknotes.Engine.Ui.Image)wallet.btnUpgrade.TargetGraphic!).Texture);
        Assert.Equal("Кошелёк\n+1$ за свайп", wallet.desctiption!.Text);
        Assert.Equal("50", wallet.btnUpgradeText!.Text);
        var level = wallet.ItemData!.CurrentLevel;

        game.RunInFrame(wallet.btnUpgrade.Click);
        // The label is awaited rather than the model, since it changes only after the purchase is
        // answered. The 0.4 s that follow let the balance label and the badge finish moving,
        // leaving 60 - 50 = 10.
        game.Until(() => wallet.currentLvlText!.Text == (level + 1).ToString(), "the new level");
        game.Host.RunFor(0.4f);

        Assert.Equal(level + 1, wallet.ItemData.CurrentLevel);
        Assert.Equal(10m, game.Get<BalanceService>()._data!.Wallet!.Balance);
        Assert.Equal("10", screen.balanceText.Text);
        // The button follows the new price, not the one before the purchase.
        Assert.True(wallet.ItemData.NextLevelPrice > 10m);
        Assert.False(wallet.btnUpgrade.Interactable);
        // The level badge must be back at its normal scale, to two decimals, once its animation is
        // over.
        Assert.Equal(1f, wallet.currentLvl!.Rect.LocalScale.X, 2);
    }

    [Fact]
    public async Task A_purchase_without_the_money_is_refused_and_the_badge_settles()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("upgrades"),
            arrange: (t, user) => { t.PassTutorial(user); t.SetBalance(user, 10m); });
        var (_, screen) = Open(game);
        var row = Row(screen, "Копилка");
        var level = row.ItemData!.CurrentLevel;
        Assert.False(row.btnUpgrade!.Interactable);

        // BuyUpgrade is called directly because the button is not interactable with a balance of
        // 10. This takes the purchase past the button and checks that the refusal leaves level and
        // balance alone.
        game.RunInFrame(row.BuyUpgrade);
        game.Settle(0.6f);
        game.Host.RunFor(0.3f);

        Assert.Equal(level, row.ItemData.CurrentLevel);
        Assert.Equal(level.ToString(), row.currentLvlText!.Text);
        Assert.Equal(10m, game.Get<BalanceService>()._data!.Wallet!.Balance);
        // The pulse ended with the refusal instead of running for ever.
        Assert.False(global::Banknotes.Engine.Tweening.Tweens.IsTweening(row.currentLvl!));
        Assert.Equal(1f, row.currentLvl!.Rect.LocalScale.X, 2);
    }

    [Fact]
    public async Task Each_tournament_value_rebuilds_the_list_once_with_one_balance_watch()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("upgrades"),
            arrange: (t, user) => { t.PassTutorial(user); t.SetBalance(user, 100m); });
        var (popup, screen) = Open(game);
        var tournaments = game.Get<TournamentService>();
        // Two further loads publish new tournament values while the popup is open. If a rebuild
        // added to the old rows, the six would grow to 12 or 18.
        game.Await(() => tournaments.Get());
        game.Await(() => tournaments.Get());
        game.Settle(0.5f);
        game.Host.RunFor(0.3f);

        Assert.Equal(6, screen.Items.Count);
        // Items is only the screen's own list, so the rows are also counted in the node tree,
        // where a row dropped from the list but not removed would still show up.
        var rows = new List<UpgradeItemController>();
        popup.Node.GetBehavioursInChildren(rows);
        Assert.Equal(6, rows.Count);
        // One balance change animates the label once, not once per load.
        game.RunInFrame(() => game.Get<BalanceService>().UpdateWallet(new global::Banknotes.Backend.Models.WalletModel { Balance = 77m }));
        game.Host.Step();
        // Kill returns how many tweens it stopped, so 1 proves a single animation on the label.
        // With complete set it also jumps to the end value, which is why the text can be read as
        // 77 at once.
        Assert.Equal(1, global::Banknotes.Engine.Tweening.Tweens.Kill(screen.balanceText!, complete: true));
        Assert.Equal("77", screen.balanceText!.Text);
    }

    [Fact]
    public async Task Without_a_current_scene_the_screen_lists_the_upgrades_and_keeps_the_guide_away()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("upgrades"));
        // The scene is cleared before Open so the screen already meets null while it opens. The
        // tutorial is not marked as passed here, unlike in the other tests.
        game.RunInFrame(() => game.Get<GameScenesService>().CurrentGameScene.Value = null);
        var (_, screen) = Open(game);
        game.Settle(0.3f);
        Assert.False(screen.speakingHead!.ActiveSelf);
        Assert.Equal(6, screen.Items.Count);
        Assert.DoesNotContain(game.Analytics.Reports, r => r == "step:7");
    }
}
