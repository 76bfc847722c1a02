/*
 * Checks the main screen's bonus widget and the buttons that open popups, for users who have
 * already passed the tutorial. Each test starts its own game with a new login, sets the server's
 * state in the arrange callback and builds the screen inside a frame. It then waits for the widget
 * or button to show the loaded data before acting, since that data arrives asynchronously.
 * Progress is changed by firing signals and input is given as taps, with short runs of frames in
 * between for the screen to react.
 */
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Screens;
using Banknotes.Screens.Features;

namespace Banknotes.Tests.Features;

public class MainScreenWidgetsTests : IClassFixture<FeatureBackend>
{
    private readonly FeatureBackend _backend;

    public MainScreenWidgetsTests(FeatureBackend backend) => _backend = backend;

    /// <summary>
    /// The popup opens on the first and third arrivals at 30 and stays closed on the second, while
    /// the button shows on all three. The count has to drop to 0 in between, because only reaching
    /// the threshold anew counts as an arrival.
    /// </summary>
    [Fact]
    public async Task The_bonus_widget_fills_and_opens_the_game_on_every_other_arrival_at_its_threshold()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("widget"),
            arrange: (t, user) => { t.PassTutorial(user); t.SetBonusActionsCount(user, 29); });
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        var widget = places!.BonusProgress.GetBehaviourInChildren<BonusProgressController>()!;
        game.Until(() => widget.text!.Text == "Бонус игра 29/30", "the count");
        game.Host.RunFor(0.3f);
        // 29 of 30 is about 0.967, compared to three decimals; one short of the threshold, neither
        // button nor popup may show.
        Assert.Equal(29f / 30f, widget.slider!.Value, 3);
        Assert.False(places.BonusButton.ActiveSelf);
        Assert.False(game.World.Popups.IsShowing(BonusPopupScreen.Name));

        // Fires one progress signal and returns once the widget shows it. Wait blocks until the
        // signal has been fired, and the extra 0.3 s lets what follows from the new count happen
        // before the caller asserts.
        void Progress(int count)
        {
            // As the real-time channel fires it: from a socket thread.
            Task.Run(() => game.Get<SignalBus>().Fire(new BonusProgressSignal { progress = count })).Wait();
            // The displayed count is expected to stop at 30, so the text to wait for is capped in
            // the same way.
            game.Until(() => widget.text!.Text.StartsWith($"Бонус игра {Math.Min(count, 30)}/"), "count " + count);
            game.Host.RunFor(0.3f);
        }
        // Null means that no bonus popup is open; two at once would throw.
        Popup? Open() => game.World.Popups.Open.SingleOrDefault(p => p.PopupName == BonusPopupScreen.Name);

        // The server's own count is raised before the signal, so that the popup opened by it meets
        // a backend that also stands at 30.
        game.Testing.SetBonusActionsCount(game.UserId, 30);
        Progress(30);
        var first = Open();
        Assert.NotNull(first);
        Assert.False(first!.CloseOnOutsideClick);
        Assert.True(places.BonusButton.ActiveSelf);
        Assert.Equal(1f, widget.slider!.Value, 3);
        game.RunInFrame(first.Hide);
        game.Host.RunFor(0.3f);

        Progress(0);
        Assert.False(places.BonusButton.ActiveSelf);
        Progress(30);
        Assert.Null(Open());
        Assert.True(places.BonusButton.ActiveSelf);

        Progress(0);
        Progress(30);
        Assert.NotNull(Open());
    }

    /// <summary>
    /// Four restarts in a row must replace one another. The number returned by Kill serves as the
    /// count of tweens on the button: more than two would mean that loops had piled up, and none
    /// that the shake had died.
    /// </summary>
    [Fact]
    public async Task The_button_shake_runs_one_loop_however_often_it_is_restarted()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("shake"),
            arrange: (t, user) => t.PassTutorial(user));
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        var widget = places!.BonusProgress.GetBehaviourInChildren<BonusProgressController>()!;
        game.Until(() => widget.text!.Text.StartsWith("Бонус игра 0/"), "the widget");
        game.RunInFrame(() =>
        {
            // At a count of 0 the button is hidden, so the test shows it by hand.
            places.BonusButton.SetActive(true);
            for (var i = 0; i < 4; i++) widget.AnimateButton();
        });
        // Several cycles later, one scale shake and one rotation shake at most run on the button.
        game.Host.RunFor(4f);
        var running = global::Banknotes.Engine.Tweening.Tweens.Kill(places.BonusButton);
        Assert.InRange(running, 1, 2);
    }

    [Fact]
    public async Task The_main_screen_opens_the_feature_popups_from_its_buttons_and_widgets()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("buttons"),
            arrange: (t, user) => { t.PassTutorial(user); t.SetBonusActionsCount(user, 30); });
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        game.Until(() => places!.BonusButton.ActiveSelf, "the bonus button at the threshold");
        game.Until(() => game.World.Popups.IsShowing(BonusPopupScreen.Name), "the bonus game opened by the widget");
        // At 30 the widget opens the bonus game by itself. It is closed first, so that the loop's
        // first case can pass only through its own tap.
        game.RunInFrame(() => game.World.Popups.HideAll());
        game.Host.RunFor(0.4f);

        foreach (var (node, name) in new[]
                 {
                     (places!.BonusButton, BonusPopupScreen.Name),
                     (places.UpgradesButton, UpgradesPopupScreen.Name),
                     (places.TournamentButton, TournamentPopupScreen.Name),
                     (places.WidgetScore, TournamentPopupScreen.Name),
                     (places.WidgetPlace, TournamentPopupScreen.Name),
                 })
        {
            game.Host.TapOn(node);
            game.Host.RunFor(0.3f);
            Assert.True(game.World.Popups.IsShowing(name), $"{node.Name} opens {name}");
            // Each popup is closed and given 0.4 s to go before the next tap; three of the five
            // nodes open the same tournament popup, so one left open would make the following case
            // pass without its tap.
            game.RunInFrame(() => game.World.Popups.HideAll());
            game.Host.RunFor(0.4f);
        }
    }
}
