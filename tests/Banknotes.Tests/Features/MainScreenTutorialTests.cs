/*
 * Drives one fresh user from the first tutorial scene to the first story scene by dragging and
 * tapping on a headless main screen. Each stage starts from the state the one before it left, so
 * the order of the blocks is the order of the tutorial. Input goes through the host, and the test
 * then steps frames until the scene tag, a popup or the user's data shows the expected change.
 * Signal recorders and the analytics log run alongside, to prove that the server's events arrived
 * and that the steps were reported in order.
 */
using System.Numerics;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Tests.Support;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens;
using Banknotes.Screens.Features;

namespace Banknotes.Tests.Features;

/// <summary>
/// The whole tutorial played on the main screen as a player drives it, against the local backend
/// with the real-time channel connected: the server's live events complete what swipes fill.
/// </summary>
public class MainScreenTutorialTests : IClassFixture<FeatureBackend>
{
    private readonly FeatureBackend _backend;

    public MainScreenTutorialTests(FeatureBackend backend) => _backend = backend;

    /// <summary>
    /// Drags from the note's centre 120 units towards smaller Y in four steps, then runs 0.12 s of
    /// frames before the caller checks or swipes again.
    /// </summary>
    private static void Swipe(GameHarness game)
    {
        game.Host.Drag(MainScreen.NoteCentre, MainScreen.NoteCentre - new Vector2(0, 120), steps: 4);
        game.Host.RunFor(0.12f);
    }

    /// <summary>Swipes until <paramref name="done"/> holds, letting the server's answers and events in between.</summary>
    private static void SwipeUntil(GameHarness game, Func<bool> done, string what, int most = 120)
    {
        // The condition is tested before each swipe, so none is made once it holds. Running out of
        // swipes is not yet a failure: the wait after the loop still gives a late server event its
        // time limit, and fails with the description if nothing comes.
        for (var i = 0; i < most && !done(); i++)
        {
            Swipe(game);
            Thread.Sleep(5);
        }
        game.Until(done, what);
    }

    /// <summary>
    /// Single makes this an assertion too: it throws when no live popup of that name is open, or
    /// when two are. Destroyed popups still in the list are passed over.
    /// </summary>
    private static Popup OpenPopup(GameHarness game, string name) =>
        game.World.Popups.Open.Single(p => p.PopupName == name && !p.IsDestroyed);

    [Fact]
    public async Task The_tutorial_is_played_through_the_main_screen_with_live_events_completing_its_scenes()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("walkthrough"));
        MainScreenPlaces? built = null;
        game.RunInFrame(() =>
        {
            built = MainScreen.Build(game.Root);
            new Node("Realtime", game.Root).AddBehaviour<PusherManager>();
        });
        var screen = built!;
        var progress = game.Get<UserProgressService>();
        var bonus = game.Get<BonusService>();
        // Swiping must wait for the subscription, since the stages below are completed by events
        // that come over this channel.
        game.Until(() => game.Logs.Lines.Any(l => l.Contains("client Subscribed")), "the client channel");
        // All three are needed: the swipes act on the current note, and the lines below
        // dereference the progress data and the current scene without a null check.
        game.Until(() => screen.Spawner.CurrentSwipeable != null && progress._data != null && screen.Scenes._currentScene != null,
            "the screen and its data");
        Assert.Equal("pre-bonus", game.SceneTag);
        // Read now, because the current scene is replaced once the gift is given.
        var required = game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.ActionsRequired;

        // Both recorders exist before the first swipe, so the signals that swiping causes are
        // caught from the start.
        using var sceneUpdates = new SignalRecorder<SceneUpdateSignal>(game.Get<SignalBus>());
        using var bonusUpdates = new SignalRecorder<BonusProgressSignal>(game.Get<SignalBus>());

        // "pre-bonus": the local count stops one short; the server's "scene_update" brings the full count.
        SwipeUntil(game, () => screen.Progress._button.Node.ActiveSelf, "the give-gift button");
        // Checked before the gift button is tapped, while the progress still belongs to
        // "pre-bonus".
        Assert.Equal(required, progress._data!.SceneProgress);
        Assert.Contains(sceneUpdates.Seen, u => u.sceneProgress == required && u.sceneCompleted);
        game.Host.RunFor(0.3f);
        game.Host.TapOn(screen.Progress._button.Node);
        game.Until(() => game.SceneTag == "bonus", "the bonus scene");

        // "bonus": swipes fill the bonus count through "bonus_progress"; the bonus widget opens the popup.
        game.Host.RunFor(3.5f);
        SwipeUntil(game, () => game.World.Popups.IsShowing(BonusPopupScreen.Name), "the bonus popup");
        var bonusRequired = bonus._bonusItemsData!.Meta!.BonusActionsRequired;
        Assert.Contains(bonusUpdates.Seen, u => u.progress == bonusRequired);
        var bonusPopup = OpenPopup(game, BonusPopupScreen.Name);
        var list = bonusPopup.GetContent<BonusListController>()!;
        // The count check matters: All is true for an empty list, and the next line takes the
        // first card.
        game.Until(() => list.CardItems.Count > 0 && list.CardItems.All(c => c.isInteractionsAllowed), "tappable cards");
        game.Host.TapOn(list.CardItems[0].Node);
        var owned = bonusPopup.GetContent<OwnedBonusController>()!;
        game.Until(() => owned.Node.ActiveInHierarchy && owned.multiplied!.Text.Length > 0, "the owned bonus revealed");
        game.Host.RunFor(3f);
        game.Host.TapOn(owned.Node.Find("GetBonus")!);
        game.Until(() => game.SceneTag == "tournament", "the tournament scene");
        game.Until(() => bonusPopup.IsDestroyed, "the bonus popup to close");

        // "tournament": the blinking tournament button opens the popup, which completes the scene.
        game.Host.RunFor(3.5f);
        game.Host.TapOn(screen.TournamentButton);
        // Opening the tournament popup is what moves the scene on, so the tag changes while the
        // popup is still open; it is closed afterwards to uncover the main screen's buttons.
        game.Until(() => game.SceneTag == "upgrades", "the upgrades scene");
        var tournamentPopup = OpenPopup(game, TournamentPopupScreen.Name);
        game.Host.RunFor(0.5f);
        game.Host.TapOn(tournamentPopup.Content.FindDeep("Close")!);
        game.Until(() => tournamentPopup.IsDestroyed, "the tournament popup to close");

        // "upgrades": the blinking upgrades button opens the screen, which passes the tutorial.
        game.Host.RunFor(3.5f);
        game.Host.TapOn(screen.UpgradesButton);
        game.Until(() => progress._data!.TutorialPassed, "the tutorial passed");
        // The scene may be null while the next one loads, hence the null-conditional chain.
        game.Until(() => game.Get<GameScenesService>().CurrentGameScene.Value?.Scene?.Type == "game-scene", "the first story scene");
        Assert.True(game.World.Popups.IsShowing(UpgradesPopupScreen.Name));

        // The whole sequence is compared, so a missing, repeated or reordered step report fails.
        var steps = game.Analytics.Reports.Where(r => r.StartsWith("step:")).ToList();
        Assert.Equal(new[] { "step:2", "step:3", "step:4", "step:5", "step:6", "step:7" }, steps);
    }
}
