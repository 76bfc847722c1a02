/*
 * Drives the scene gifts popup against a test backend. Each test starts its own GameHarness, most
 * of them setting the player's state through server.Testing, and then opens the popup, usually
 * with OpenGifts. The two rows, for the current and the next scene, are read from the popup's
 * GiftsListController. Their content arrives after the popup is shown, so a test waits with
 * game.Until before it asserts. Clicks run inside RunInFrame, and their outcome is read both from
 * the rows and from GameScenesService.
 */
using Banknotes.Backend.Services;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Engine.Ui;
using Banknotes.Screens;
using Banknotes.Screens.Art;

namespace Banknotes.Tests.Features;

public class SceneGiftsTests
{
    /// <summary>
    /// The tests compare whole strings, so the spaces, line break and size tag here must match the
    /// row's text exactly; the count goes in front, as in "40/150" + Swipes.
    /// </summary>
    private const string Swipes = " \n <size=36>свайпов</size>";

    /// <summary>
    /// Registers the popup only when the name is still free, because the claim test opens it twice
    /// in one world. The popup is shown inside a frame and checked for null before it is returned.
    /// </summary>
    private static Popup OpenGifts(GameHarness game)
    {
        if (!game.World.Popups.IsRegistered(GiftPopupScreen.Name))
            GiftPopupScreen.Register(game.World.Popups);
        Popup? popup = null;
        game.RunInFrame(() => popup = game.World.Popups.Show(GiftPopupScreen.Name));
        Assert.NotNull(popup);
        return popup!;
    }

    private static GiftsListController List(Popup popup) => popup.GetContent<GiftsListController>()!;

    [Fact]
    public async Task The_current_and_next_gifts_show_the_swipes_counted_and_no_button()
    {
        await using var game = await GameHarness.StartAsync((server, user) =>
        {
            server.Testing.PassTutorial(user);
            // 40 is below both targets, 150 for the current gift and 180 for the next, so both
            // rows show a count and neither shows its button.
            server.Testing.SetSceneProgress(user, 40);
        });
        var list = List(OpenGifts(game));
        game.Until(() => list.CurrentSceneGift?._displayText?.Text.Length > 0 && list.NextSceneGift?._displayText?.Text.Length > 0, "both items");

        var current = list.CurrentSceneGift!;
        var next = list.NextSceneGift!;
        Assert.Equal("Кроссовки", current._text!.Text);
        Assert.Equal("40/150" + Swipes, current._displayText!.Text);
        Assert.Equal("Гитара", next._text!.Text);
        Assert.Equal("40/180" + Swipes, next._displayText!.Text);
        Assert.False(current._button!.Node.ActiveSelf);
        Assert.False(next._button!.Node.ActiveSelf);
        // The label is already filled in while the button that carries it is hidden.
        Assert.Equal(GiftItemController.GiveText, current._buttonTxt!.Text);
        // The current scene's item stands first.
        Assert.True(current.Node.SiblingIndex < next.Node.SiblingIndex);
    }

    [Fact]
    public async Task A_claim_completes_the_scene_once_and_the_next_gift_counts_down_to_its_moment()
    {
        await using var game = await GameHarness.StartAsync((server, user) =>
        {
            server.Testing.PassTutorial(user);
            // 150 is exactly the first gift's target, so reaching the target is enough for the
            // button to appear.
            server.Testing.SetSceneProgress(user, 150);
        });
        var popup = OpenGifts(game);
        var list = List(popup);
        game.Until(() => list.CurrentSceneGift?._button?.Node.ActiveSelf == true, "the give button");
        // The button's scale gets 0.3 s to reach 1 before it is compared to two decimals.
        game.Host.RunFor(0.3f);
        Assert.Equal(1f, list.CurrentSceneGift!._button!.Node.Rect.LocalScale.X, 2);

        // Two taps before the answer: the second is ignored (a second request would be refused and logged).
        game.RunInFrame(() =>
        {
            list.CurrentSceneGift._button.Click();
            list.CurrentSceneGift._button.Click();
        });
        var scenes = game.Get<GameScenesService>();
        game.Until(() => scenes.CurrentGameScene.Value?.Scene?.Number == 2 && !game.World.Popups.IsShowing(GiftPopupScreen.Name), "the promotion");
        // The next scene is a separate value from the current one, so it has its own wait; the
        // second opening below reads it.
        game.Until(() => scenes.NextGameScene.Value?.Scene?.Number == 3, "the fresh next scene");
        // A late refusal gets half a second to reach the log, otherwise its absence would prove
        // little.
        game.Host.RunFor(0.5f);
        Assert.DoesNotContain(game.Logs.Lines, l => l.Contains("could not be given"));

        // The scene after the promoted one waits three minutes: its item counts down, then waits.
        list = List(OpenGifts(game));
        // The text has hours, minutes and seconds: "00:02:55" matches the prefix and parses to 175
        // seconds, inside the range checked below.
        game.Until(() => list.NextSceneGift?._displayText?.Text.StartsWith("00:0") == true, "the countdown");
        Assert.Equal("Гитара", list.CurrentSceneGift!._text!.Text);
        Assert.Equal("0/180" + Swipes, list.CurrentSceneGift._displayText!.Text);
        var first = list.NextSceneGift!._displayText!.Text;
        // The lower bound allows ten seconds to pass between the promotion and this reading.
        Assert.InRange(TimeSpan.Parse(first, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromSeconds(170), TimeSpan.FromMinutes(3));
        game.AdvanceSeconds(2);
        Assert.Equal(TimeSpan.Parse(first, System.Globalization.CultureInfo.InvariantCulture) - TimeSpan.FromSeconds(2),
            TimeSpan.Parse(list.NextSceneGift._displayText.Text, System.Globalization.CultureInfo.InvariantCulture));
        // Together with the 2 seconds above this makes 182, more than the longest possible
        // countdown of 180, so it has run out whatever value it started from.
        game.AdvanceSeconds(180);
        Assert.Equal(GiftItemController.WaitingText, list.NextSceneGift._displayText.Text);
    }

    [Fact]
    public async Task A_refused_claim_leaves_the_gift_ready_to_be_given_again()
    {
        await using var game = await GameHarness.StartAsync((server, user) => server.Testing.PassTutorial(user));
        // The device counts ahead of the server: the button shows, the server refuses the completion.
        var progress = game.Await(() => game.Get<UserProgressService>().GetWithCache());
        // Only the progress object held by the client changes. The server keeps its own lower
        // count and so refuses the claim.
        progress.SceneProgress = 150;
        var popup = OpenGifts(game);
        var list = List(popup);
        game.Until(() => list.CurrentSceneGift?._button?.Node.ActiveSelf == true, "the give button");
        game.Host.RunFor(0.3f);

        // Read at the click itself: on loopback the refusal can come back within the same frame.
        var completingAtClick = false;
        game.RunInFrame(() =>
        {
            list.CurrentSceneGift!._button!.Click();
            completingAtClick = list.CurrentSceneGift.IsCompleting;
        });
        Assert.True(completingAtClick);
        game.Until(() => !list.CurrentSceneGift!.IsCompleting, "the refusal");
        // Gives the button time to return to full size after the refusal, so that it can be tapped
        // again.
        game.Host.RunFor(0.5f);
        Assert.Equal(1f, list.CurrentSceneGift!._button!.Node.Rect.LocalScale.X, 3);
        Assert.True(game.World.Popups.IsShowing(GiftPopupScreen.Name));
        Assert.Equal(1, game.Get<GameScenesService>().CurrentGameScene.Value?.Scene?.Number);

        // Now the server's count agrees with the client's, and the same button in the still open
        // popup succeeds without a reload.
        game.Server.Testing.SetSceneProgress(game.UserId, 150);
        game.RunInFrame(() => list.CurrentSceneGift._button.Click());
        game.Until(() => game.Get<GameScenesService>().CurrentGameScene.Value?.Scene?.Number == 2, "the second try");
        game.Until(() => !game.World.Popups.IsShowing(GiftPopupScreen.Name), "the popup closing");
    }

    [Fact]
    public async Task A_bonus_tutorial_scene_hides_its_gift()
    {
        // With no arrangement the player is still in the tutorial, where the next scene carries
        // the "bonus" tag.
        await using var game = await GameHarness.StartAsync();
        var list = List(OpenGifts(game));
        // For the next row only its existence is awaited, because it is expected to be hidden; the
        // 0.2 s that follow let the hiding take effect.
        game.Until(() => list.CurrentSceneGift?._displayText?.Text.Length > 0 && list.NextSceneGift != null, "both items");
        game.Host.RunFor(0.2f);
        Assert.Equal("bonus", list.NextSceneGift!.Scene?.Scene?.Tags);
        Assert.False(list.NextSceneGift.Node.ActiveSelf);
        Assert.True(list.CurrentSceneGift!.Node.ActiveSelf);
    }

    [Fact]
    public async Task The_main_screen_opens_the_gifts_from_its_button_with_the_painted_gift_until_the_picture_arrives()
    {
        await using var game = await GameHarness.StartAsync((server, user) => server.Testing.PassTutorial(user),
            services => services.AddGiftsAndPosters());
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        game.Host.RunFor(0.2f);
        // The popup poster's manager waits on the screen.
        Assert.NotNull(places!.Root.GetBehaviourInChildren<PostersPopupManagerController>());

        // OpenGifts is left out on purpose: the click on the screen's own button has to bring up
        // the popup.
        game.RunInFrame(() => places.GiftsButton.GetBehaviourInChildren<Button>()!.Click());
        game.Until(() => game.World.Popups.IsShowing(GiftPopupScreen.Name), "the gifts popup");
        // Single also fails if one click opened the popup twice.
        var list = List(game.World.Popups.Open.Single(p => p.PopupName == GiftPopupScreen.Name));
        game.Until(() => list.CurrentSceneGift?._text?.Text.Length > 0, "the current gift");
        var painted = places.Art.Icon(IconKind.Gift);
        // Compares references: the row must hold the very texture that the screen's art supplies,
        // not a lookalike.
        Assert.Same(painted, list.CurrentSceneGift!._defaultIconTexture);
        // Set before the download is even asked for, so the row never stands without a picture.
        Assert.NotNull(list.CurrentSceneGift._icon!.Texture);
    }
}
