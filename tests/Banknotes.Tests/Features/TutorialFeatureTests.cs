using Banknotes.Backend.Services;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Screens.Features;

namespace Banknotes.Tests.Features;

public class TutorialFeatureTests : IClassFixture<FeatureBackend>
{
    private readonly FeatureBackend _backend;

    public TutorialFeatureTests(FeatureBackend backend) => _backend = backend;

    private static Popup Show(GameHarness game, string name)
    {
        Popup? popup = null;
        game.RunInFrame(() => (popup = game.World.Popups.Get(name)!).Show());
        return popup!;
    }

    [Fact]
    public async Task The_bonus_tournament_and_upgrades_scenes_complete_through_their_screens_into_the_story()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("tutorial"),
            arrange: (t, user) => t.SetSceneProgress(user, 15));
        FeaturePopups.Register(game.World.Popups);
        Assert.Equal("pre-bonus", game.SceneTag);
        game.Await(() => game.Get<GameScenesService>().CompleteCurrentScene());
        game.Until(() => game.SceneTag == "bonus", "the bonus scene");

        // The bonus scene: the count filled by the backend, a card picked, the bonus received.
        game.Testing.SetBonusActionsCount(game.UserId, 30);
        game.Await(() => game.Get<BonusService>().GetBonusItems());
        var bonus = Show(game, BonusPopupScreen.Name);
        var list = bonus.GetContent<BonusListController>()!;
        game.Until(() => list.CardItems.Count > 0 && list.CardItems.All(c => c.isInteractionsAllowed), "tappable cards");
        game.Host.TapOn(list.CardItems[^1].Node);
        var owned = bonus.GetContent<OwnedBonusController>()!;
        game.Until(() => owned.Node.ActiveInHierarchy, "the owned bonus");
        game.Host.RunFor(0.5f);
        game.RunInFrame(owned.GetBonus);
        game.Until(() => game.SceneTag == "tournament", "the tournament scene");
        game.Until(() => bonus.IsDestroyed, "the bonus popup to close");

        // The tournament scene: opening the popup completes it.
        var tournament = Show(game, TournamentPopupScreen.Name);
        game.Until(() => game.SceneTag == "upgrades", "the upgrades scene");
        game.RunInFrame(tournament.Hide);

        // The upgrades scene: the guide shows over the screen, and opening it completes the scene.
        var upgrades = Show(game, UpgradesPopupScreen.Name);
        var screen = upgrades.GetContent<UpgradesContoller>()!;
        game.Until(() => game.Get<UserProgressService>()._data!.TutorialPassed, "the tutorial passed");
        game.Until(() => game.Get<GameScenesService>().CurrentGameScene.Value?.Scene?.Type == "game-scene", "the first story scene");
        // The step is over: the guide's "open the upgrades" line leaves with its scene, as the scene
        // view's old bubble fades out with its view, and does not stay over the open screen.
        Assert.True(screen.speakingHead!.ActiveSelf);
        game.Host.RunFor(3.1f);
        Assert.False(screen.speakingHead.ActiveSelf);

        var steps = game.Analytics.Reports.Where(r => r.StartsWith("step:")).ToList();
        Assert.Equal(new[] { "step:3", "step:4", "step:5", "step:6", "step:7" }, steps);
        Assert.Contains("tutorial step 6 button_tournament", game.Logs.Lines);
        Assert.Contains("tutorial step 7 button_education", game.Logs.Lines);

        // Once passed, the screens complete nothing more.
        game.RunInFrame(upgrades.Hide);
        var again = Show(game, UpgradesPopupScreen.Name);
        var screenAgain = again.GetContent<UpgradesContoller>()!;
        game.Until(() => screenAgain.Items.Count > 0, "the list");
        game.Settle(0.3f);
        Assert.False(screenAgain.speakingHead!.ActiveSelf);
        Assert.Equal(5, game.Analytics.Reports.Count(r => r.StartsWith("step:")));
    }
}
