/*
 * Follows advertising posters through their two places, the banner in the gifts list and the timed
 * popup, using fake web views and a recording browser. A test plays the part of the page: it makes
 * the view ready, reports the load as finished and clicks, each inside a frame. Two kinds of time
 * are kept apart: AdvanceSeconds moves the game's timers, while Until and RunForRealTime give the
 * backend's answers real time to arrive. Most popup tests therefore wait for the poster request
 * first and only then move the clock through the 60 s timeout.
 */
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Screens;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Features;

public class PosterTests
{
    /// <summary>
    /// Registers the gifts popup and opens it inside a frame; the banner's web view comes later, so
    /// callers have to wait for it.
    /// </summary>
    private static Popup OpenGifts(GameHarness game)
    {
        GiftPopupScreen.Register(game.World.Popups);
        Popup? popup = null;
        game.RunInFrame(() => popup = game.World.Popups.Show(GiftPopupScreen.Name));
        return popup!;
    }

    [Fact]
    public async Task The_gifts_list_shows_its_banner_in_game_scenes_and_a_new_banner_replaces_the_old_view()
    {
        await using var game = await GameHarness.StartAsync((server, user) => server.Testing.PassTutorial(user));
        var popup = OpenGifts(game);
        game.Until(() => game.WebViews.Created.Count == 1, "the banner's web view");
        var slot = popup.GetContent<PosterController>()!;
        Assert.True(slot.Node.ActiveSelf);
        var first = game.WebViews.Created[0];
        Assert.Same(slot.Node, first.Node.Parent);

        // The address is loaded only into a view that has become ready, and the show event is
        // reported by then too.
        game.RunInFrame(first.BecomeReady);
        Assert.Equal([game.Server.BaseUrl + "/adverts/banner-1/"], first.Loaded);
        Assert.Contains(("adv_show", GiftPopupScreen.PosterType), game.Analytics.Events);

        game.RunInFrame(first.Click);
        Assert.Equal(["https://example.com/banknotes/partner"], game.Browser.Opened);
        Assert.Contains(("adv_click", GiftPopupScreen.PosterType), game.Analytics.Events);

        // The backend asks for the posters again: one view per poster, the old one is released.
        game.Get<SignalBus>().Fire(new RequestBannersSignal());
        game.Until(() => game.WebViews.Created.Count == 2, "the refetched banner");
        Assert.True(first.IsDisposed);
        // Both views are clicked but only one more link opens, taking the total from 1 to 2: the
        // released view no longer reacts.
        game.RunInFrame(first.Click);
        game.RunInFrame(game.WebViews.Created[1].Click);
        Assert.Equal(2, game.Browser.Opened.Count);

        // Closing the list disposes the view it holds.
        game.RunInFrame(popup.Hide);
        game.Host.RunFor(0.5f);
        Assert.True(game.WebViews.Created[1].IsDisposed);
    }

    /// <summary>
    /// With no arrange step the new user is still in the tutorial, which is what keeps the banner
    /// away.
    /// </summary>
    [Fact]
    public async Task The_gifts_list_shows_no_banner_in_a_tutorial_scene()
    {
        await using var game = await GameHarness.StartAsync();
        var popup = OpenGifts(game);
        game.Host.RunFor(0.5f);
        // Real time has to pass as well, or the absence of a view would prove only that the server
        // had not answered yet.
        game.Host.RunForRealTime(0.3f);
        Assert.Empty(game.WebViews.Created);
        Assert.False(popup.GetContent<PosterController>()!.Node.ActiveSelf);
    }

    /// <summary>
    /// Starts a game past the tutorial with only the popup poster's place on the scene, and steps
    /// one frame so that the place is running before a test moves the clock. The caller owns the
    /// harness and disposes it.
    /// </summary>
    private static async Task<GameHarness> PopupPosterGame()
    {
        var game = await GameHarness.StartAsync((server, user) => server.Testing.PassTutorial(user));
        PosterPopupScreen.Register(game.World.Popups);
        game.RunInFrame(() => PostersPopupPlace.AddTo(game.Root));
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Throws unless exactly one poster popup is showing, so using it also asserts that the popup
    /// has opened.
    /// </summary>
    private static PostersPopupController OpenedPopup(GameHarness game) =>
        game.World.Popups.Open.Single(p => p.PopupName == PosterPopupScreen.Name && p.IsShowing).GetContent<PostersPopupController>()!;

    [Fact]
    public async Task The_popup_poster_opens_after_its_timeout_and_counts_down_before_its_buttons()
    {
        await using var game = await PopupPosterGame();
        game.Until(() => game.Get<PostersService>().GetPosterPopupWithCache().IsCompleted, "the poster request");
        // At 59 s nothing exists yet; the next second reaches the 60 s timeout and creates exactly
        // one view.
        game.AdvanceSeconds(59);
        Assert.Empty(game.WebViews.Created);
        game.AdvanceSeconds(1);
        var view = Assert.Single(game.WebViews.Created);
        Assert.False(view.ClickingEnabled);

        game.RunInFrame(view.BecomeReady);
        Assert.Equal([game.Server.BaseUrl + "/adverts/popup-1/"], view.Loaded);
        // A ready view is not enough: the popup stays closed until the page reports that it has
        // finished loading.
        Assert.False(game.World.Popups.IsShowing(PosterPopupScreen.Name));
        game.RunInFrame(() => view.Report(WebViewLoadProgress.Finished));
        game.Host.Step();
        Assert.True(game.World.Popups.IsShowing(PosterPopupScreen.Name));
        var popup = OpenedPopup(game);
        // The view must hang under the holder node, whose name is the last segment of the path:
        // "A/B/C" gives "C".
        Assert.Equal(PostersPopupManagerController.HolderPath.Split('/')[^1], view.Node.Parent!.Name);
        Assert.False(popup.Node.GetBehaviourInParent<Popup>()!.CloseOnOutsideClick);

        // A second finished load (navigation inside the page) opens nothing more.
        game.RunInFrame(() => view.Report(WebViewLoadProgress.Finished));
        game.Host.Step();
        Assert.Single(game.World.Popups.Open, p => p.PopupName == PosterPopupScreen.Name);

        // Delay 5: the countdown reads 4 at once, the buttons come 4 s later.
        Assert.Equal("4", popup._counter!._text!.Text);
        Assert.False(popup._buttonsContainer!.ActiveSelf);
        // Clicks within 1.5 s of opening do nothing.
        game.RunInFrame(view.Click);
        Assert.Equal(0, view.Clicks);
        // Two seconds pass the 1.5 s click guard and take the counter from 4 to 2; two more bring
        // it to 0, where the buttons replace it.
        game.AdvanceSeconds(2);
        Assert.True(view.ClickingEnabled);
        Assert.Equal("2", popup._counter._text.Text);
        game.AdvanceSeconds(2);
        Assert.Equal("0", popup._counter._text.Text);
        Assert.True(popup._buttonsContainer.ActiveSelf);
        Assert.False(popup._counter.Node.ActiveSelf);
    }

    [Fact]
    public async Task One_submit_opens_one_link_and_releases_the_view_for_every_poster()
    {
        await using var game = await PopupPosterGame();
        // The second round asks for the posters again, to show that the cycle of waiting, opening
        // and submitting repeats after a view has been released.
        for (int round = 1; round <= 2; round++)
        {
            if (round == 2)
                game.Get<SignalBus>().Fire(new RequestBannersSignal());
            game.Until(() => game.Get<PostersService>().GetPosterPopupWithCache().IsCompleted, "the poster request");
            // Leaves real time for the backend's answer before the game clock is moved.
            game.Host.RunForRealTime(0.2f);
            game.AdvanceSeconds(60);
            var view = game.WebViews.Created[^1];
            // One view per round: a leftover or doubled view would break the match.
            Assert.Equal(round, game.WebViews.Created.Count);
            game.RunInFrame(view.BecomeReady);
            // A page that never finishes still shows, 10 s after the view became ready.
            game.AdvanceSeconds(10);
            var popup = OpenedPopup(game);
            // Outlasts the countdown, so that the submit button can be used.
            game.AdvanceSeconds(5);
            Assert.True(popup._buttonsContainer!.ActiveSelf);

            // Taken before the click, because the browser's list grows over both rounds and only
            // the difference of one matters.
            var opened = game.Browser.Opened.Count;
            game.RunInFrame(popup._buttonSubmit!.Click);
            Assert.Equal(opened + 1, game.Browser.Opened.Count);
            Assert.Contains(("adv_click", "rek_main"), game.Analytics.Events);
            Assert.True(view.IsDisposed);
            game.Host.RunFor(0.5f);
            Assert.False(game.World.Popups.IsShowing(PosterPopupScreen.Name));
        }
    }

    [Fact]
    public async Task A_second_poster_while_the_popup_is_open_leaves_its_page_until_it_closes()
    {
        await using var game = await PopupPosterGame();
        game.Until(() => game.Get<PostersService>().GetPosterPopupWithCache().IsCompleted, "the poster request");
        game.AdvanceSeconds(60);
        var first = game.WebViews.Created[^1];
        game.RunInFrame(first.BecomeReady);
        game.RunInFrame(() => first.Report(WebViewLoadProgress.Finished));
        game.Host.Step();
        var popup = OpenedPopup(game);
        // Kept to prove later that the first page has not been moved out of the popup.
        var holder = first.Node.Parent;

        game.Get<SignalBus>().Fire(new RequestBannersSignal());
        game.Host.RunForRealTime(0.3f);
        // Goes past the 60 s timeout, so the new poster has had its chance to open while the popup
        // is still up.
        game.AdvanceSeconds(70);
        // The open popup still shows its own page.
        Assert.False(first.IsDisposed);
        Assert.Same(holder, first.Node.Parent);
        Assert.Single(game.World.Popups.Open, p => p.PopupName == PosterPopupScreen.Name);

        // Once it closes, the new poster takes its turn.
        game.AdvanceSeconds(5);
        game.RunInFrame(popup._buttonCancel!.Click);
        game.Host.RunFor(0.5f);
        Assert.False(game.World.Popups.IsShowing(PosterPopupScreen.Name));
        // The new poster is given a full timeout after the popup has closed.
        game.AdvanceSeconds(60);
        var second = game.WebViews.Created[^1];
        // The popup must come back with a view of its own, not with the page of the one just
        // closed.
        Assert.NotSame(first, second);
        game.RunInFrame(second.BecomeReady);
        game.RunInFrame(() => second.Report(WebViewLoadProgress.Finished));
        game.Host.Step();
        Assert.True(game.World.Popups.IsShowing(PosterPopupScreen.Name));
        Assert.Equal(PostersPopupManagerController.HolderPath.Split('/')[^1], second.Node.Parent!.Name);
    }

    [Fact]
    public async Task A_click_on_the_popup_page_reports_it_opens_the_link_and_closes_the_popup()
    {
        await using var game = await PopupPosterGame();
        game.Until(() => game.Get<PostersService>().GetPosterPopupWithCache().IsCompleted, "the poster request");
        game.AdvanceSeconds(60);
        var view = game.WebViews.Created[^1];
        game.RunInFrame(view.BecomeReady);
        game.RunInFrame(() => view.Report(WebViewLoadProgress.Finished));
        // Gets past the first 1.5 s after opening, in which clicks are ignored.
        game.AdvanceSeconds(2);

        // A click on the page does what the submit button does: it opens the link, reports the
        // click, releases the view and closes the popup.
        game.RunInFrame(view.Click);
        Assert.Equal(["https://example.com/banknotes/double"], game.Browser.Opened);
        Assert.Contains(("adv_click", PostersPopupPlace.PosterType), game.Analytics.Events);
        Assert.True(view.IsDisposed);
        game.Host.RunFor(0.5f);
        Assert.False(game.World.Popups.IsShowing(PosterPopupScreen.Name));
    }

    [Fact]
    public async Task Web_view_placement_fills_the_new_parent_whatever_came_before()
    {
        await using var game = await GameHarness.StartAsync();
        game.RunInFrame(() => { });
        var views = new FakeWebViewFactory();
        game.Host.Step();
        Banknotes.Engine.Nodes.Node? a = null, b = null;
        FakeWebView? view = null;
        game.World.Scenes.Register("Place", scene =>
        {
            a = new Banknotes.Engine.Nodes.Node("A", scene.Root);
            a.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(300, 200), System.Numerics.Vector2.Zero);
            b = new Banknotes.Engine.Nodes.Node("B", scene.Root);
            b.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500, 900), new System.Numerics.Vector2(400, 600), System.Numerics.Vector2.Zero);
            // The doubled scale belongs to the parent. The view's own local scale has to stay at
            // one, or it would no longer match B's rectangle.
            b.Rect.LocalScale = new System.Numerics.Vector2(2, 2);
            view = (FakeWebView)views.Create();
        });
        game.World.Scenes.LoadNow("Place");
        PosterController.SetParentTransform(view!, a!);
        // Disturbs the layout by hand after the first placement, so the second one passes only if
        // it resets the offsets instead of relying on what it finds.
        view!.Node.Rect.OffsetMin = new System.Numerics.Vector2(7, 9);
        PosterController.SetParentTransform(view, b!);

        Assert.Same(b, view.Node.Parent);
        Assert.Equal(System.Numerics.Vector2.One, view.Node.Rect.LocalScale);
        Assert.Equal(System.Numerics.Vector2.Zero, view.Node.Rect.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, view.Node.Rect.OffsetMax);
        // Zero offsets alone would not prove the fit; the equal size shows that the view spans the
        // whole of B rather than keeping A's dimensions.
        Assert.Equal(b!.Rect.Size, view.Node.Rect.Size);
    }
}
