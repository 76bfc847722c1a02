/*
 * Plays the bonus popup in a headless game against a local backend: the deal, the shuffle, the
 * pick, the owned-bonus page and the outcome of failed requests. Each test gets a new player from
 * ReadyPlayer on the server that the class fixture shares, shows the popup through Open, then runs
 * frames until the state it needs is reached. Popup calls go through RunInFrame or host taps, and
 * the assertions between them read the controllers directly. The failure tests use BrokenBonusLoad
 * to spoil the session around a request.
 */
using Banknotes.Tests.Support;
using System.Numerics;
using Banknotes.Backend.Services;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens.Features;

namespace Banknotes.Tests.Features;

public class BonusGameTests : IClassFixture<FeatureBackend>
{
    private readonly FeatureBackend _backend;

    public BonusGameTests(FeatureBackend backend) => _backend = backend;

    /// <summary>A player in the story whose swipes filled the bonus count (and its coins).</summary>
    private GameHarness ReadyPlayer()
    {
        // NewLoginId adds a random suffix, so every test plays a fresh player although the server
        // is shared. The arrange step runs after login and before the scenes load, so the tutorial
        // is already passed when they do.
        var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("bonus"), arrange: (t, user) => t.PassTutorial(user));
        game.Await(() => game.Get<BalanceService>().GetWithCache());
        game.Await(() => game.Get<BalanceService>().ReportAnswered("30"));
        return game;
    }

    /// <summary>
    /// Registers the popups in this game's own world, then gets and shows the bonus popup inside
    /// one frame. It returns right after Show, without waiting for the load or the deal, so callers
    /// must wait for the cards or page they need.
    /// </summary>
    private static Popup Open(GameHarness game)
    {
        FeaturePopups.Register(game.World.Popups);
        Popup? popup = null;
        game.RunInFrame(() =>
        {
            popup = game.World.Popups.Get(BonusPopupScreen.Name);
            popup!.Show();
        });
        return popup!;
    }

    /// <summary>Opens the popup as the bonus widget does (no closing by the overlay) and waits for tappable cards.</summary>
    private static (Popup Popup, BonusListController List) OpenWithTappableCards(GameHarness game)
    {
        var popup = Open(game);
        // Starting from false lets a test that later finds true conclude that the popup's own code
        // switched it on.
        popup.CloseOnOutsideClick = false;
        var list = popup.GetContent<BonusListController>()!;
        // All is true for an empty list, so the count check keeps this wait from ending before the
        // deal.
        game.Until(() => list.CardItems.Count > 0 && list.CardItems.All(c => c.isInteractionsAllowed), "tappable cards");
        return (popup, list);
    }

    /// <summary>
    /// Uses world bounds because local positions of nodes under different parents can't be
    /// compared.
    /// </summary>
    private static Vector2 CentreOf(global::Banknotes.Engine.Nodes.Node node)
    {
        var b = node.Rect.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    [Fact]
    public async Task The_deck_deals_every_item_its_card_count_with_one_texture_per_item_and_frees_them_with_the_popup()
    {
        await using var game = ReadyPlayer();
        var popup = Open(game);
        var list = popup.GetContent<BonusListController>()!;
        game.Until(() => list.CardItems.Count > 0, "the deal");

        var items = game.Get<BonusService>()._bonusItemsData!.Data;
        var cards = list.CardItems;
        Assert.Equal(items.Sum(i => i.CardsCount), cards.Count);
        // The total alone would also match if one item received another's cards, so each item is
        // counted by itself.
        foreach (var item in items)
            Assert.Equal(item.CardsCount, cards.Count(c => c.ItemData == item));

        // Reads the texture from the front or back node that the card's FlipCard turns.
        Texture FaceOf(BonusItemController c, bool front)
        {
            var flip = c.Node.GetBehaviour<FlipCard>()!;
            return (front ? flip.mFront : flip.mBack)!.GetBehaviour<RawImage>()!.Texture!;
        }
        // One list of distinct front textures per item. A single entry in each shows that an
        // item's cards share a texture; as many distinct first entries as lists shows that no two
        // items do.
        var fronts = cards.GroupBy(c => c.ItemData).Select(g => g.Select(c => FaceOf(c, true)).Distinct().ToList()).ToList();
        Assert.All(fronts, f => Assert.Single(f));
        Assert.Equal(fronts.Count, fronts.Select(f => f[0]).Distinct().Count());
        var back = Assert.Single(cards.Select(c => FaceOf(c, false)).Distinct());
        Assert.DoesNotContain(back, fronts.Select(f => f[0]));

        game.Host.RunFor(0.5f);
        Assert.Equal(BonusItemController.MultiplierText(cards[0].ItemData!.Multiplier), cards[0]._multiplierText!.Text);

        // The textures were collected while the cards existed, so their disposal can still be
        // checked once the popup and its nodes are gone.
        game.RunInFrame(popup.Hide);
        game.Host.RunFor(0.5f);
        Assert.True(popup.IsDestroyed);
        Assert.True(back.IsDisposed);
        Assert.All(fronts, f => Assert.True(f[0].IsDisposed));
    }

    [Fact]
    public async Task The_shuffle_gathers_turns_and_spreads_the_cards_back_tappable_at_2_85_s()
    {
        await using var game = ReadyPlayer();
        var popup = Open(game);
        var list = popup.GetContent<BonusListController>()!;
        // The deck is measured only after the popup has stopped animating in, so its own movement
        // can't disturb the positions read below.
        game.Until(() => list.CardItems.Count > 0 && popup.IsShowing && !popup.IsAnimatingIn && list.ShuffleSequence != null,
            "the shuffle");
        var cards = list.CardItems;
        // Must be read before the gather moves the cards, as these are the places they have to
        // return to.
        var places = cards.Select(c => c.Node.Rect.LocalPosition).ToList();
        var gather = list.movePoint!.Rect.LocalPosition;

        // The cards meet at 0.6 + 0.75 = 1.35 s; the extra 0.1 s puts this check at 1.45 s.
        game.Host.RunFor(0.6f + 0.75f + 0.1f);
        Assert.All(cards, c => Assert.True(Vector2.Distance(gather, c.Node.Rect.LocalPosition) < 1f));
        // They meet at the middle of the deck's rectangle.
        Assert.All(cards, c => Assert.True(Vector2.Distance(CentreOf(list.cardItemsContainer!), CentreOf(c.Node)) < 1f));
        Assert.All(cards, c => Assert.Equal(CardState.Back, c.Node.GetBehaviour<FlipCard>()!.mCardState));
        Assert.All(cards, c => Assert.False(c.isInteractionsAllowed));

        // Moves from 1.45 s to 2.80 s, just before the cards become tappable; the next 0.1 s
        // reaches 2.90 s, just after. Together the two checks bracket 2.85 s.
        game.Host.RunFor(2.80f - 1.45f);
        Assert.All(cards, c => Assert.False(c.isInteractionsAllowed));
        game.Host.RunFor(0.1f);
        Assert.All(cards, c => Assert.True(c.isInteractionsAllowed));
        for (var i = 0; i < cards.Count; i++)
            Assert.True(Vector2.Distance(places[i], cards[i].Node.Rect.LocalPosition) < 0.5f);
        // Fully turned: the back face-on at rest, the front edge-on.
        var flip = cards[0].Node.GetBehaviour<FlipCard>()!;
        Assert.Equal(0f, flip.mBack!.Rect.RotationY, 1);
        Assert.Equal(90f, flip.mFront!.Rect.RotationY, 1);
        Assert.Equal(1f, flip.mBack.Rect.LocalScale.X, 2);
    }

    [Fact]
    public async Task Shuffle_timings_on_the_running_popup_tappable_at_2_85_s_and_the_title_pulses_back_to_its_scale()
    {
        await using var game = ReadyPlayer();
        var popup = Open(game);
        var list = popup.GetContent<BonusListController>()!;
        // The sequence is played in the frame that makes it: from here the clock runs from its play call.
        game.Until(() => list.ShuffleSequence != null, "the shuffle");
        var cards = list.CardItems;
        // A lone card could already rest on the gather point, which would set gatheredAt in the
        // first frame.
        Assert.True(cards.Count > 1, "a deck of several cards");
        var title = list.title!.Node.Rect;
        var start = title.LocalScale.X;
        var gather = list.movePoint!.Rect.LocalPosition;

        var t = 0f;
        var dt = game.Host.FrameSeconds;
        // The first three marks keep the first frame in which their condition held, while pulseEnd
        // is overwritten and keeps the last. A mark that stays null makes its Value throw below,
        // so an event that never happens fails the test.
        float? gatheredAt = null, tappableAt = null, pulseFrom = null, pulseEnd = null;
        var peak = start;
        var lows = new List<float>();
        var previous = start;
        var rising = false;
        // Five seconds outlast the final pulse, which ends at about 4.4 s, so the title's last
        // scale is read at rest.
        while (t < 5f)
        {
            game.Host.Step();
            t += dt;
            if (gatheredAt == null && cards.All(c => Vector2.Distance(gather, c.Node.Rect.LocalPosition) < 0.01f))
                gatheredAt = t;
            if (tappableAt == null && cards.All(c => c.isInteractionsAllowed))
                tappableAt = t;
            var scale = title.LocalScale.X;
            if (pulseFrom == null && scale > start + 1e-4f)
                pulseFrom = t;
            if (scale > start + 1e-4f)
                pulseEnd = t;
            peak = Math.Max(peak, scale);
            // Finds the low points between pulses. When the scale starts to rise again, the
            // previous frame held the low. The first rise is left out because it comes no later
            // than one frame after pulseFrom, and the last fall has no rise after it, so three
            // pulses give two lows.
            if (rising && scale < previous - 1e-5f) rising = false;
            else if (!rising && scale > previous + 1e-5f)
            {
                if (pulseFrom != null && t > pulseFrom + dt) lows.Add(previous);
                rising = true;
            }
            previous = scale;
        }

        Assert.InRange(gatheredAt!.Value, 0.6f + 0.75f - 0.05f, 0.6f + 0.75f + 0.05f);
        // A first-seen mark falls on or after its event, so more slack is allowed above than
        // below.
        Assert.InRange(tappableAt!.Value, 2.85f - 0.02f, 2.85f + 0.05f);
        Assert.InRange(pulseFrom!.Value, 2.6f - 0.02f, 2.6f + 0.05f);
        // The last frame still above the start scale comes shortly before the true end, so here
        // the wider slack is below. From 2.6 s to 4.4 s leaves 0.6 s for each of the three pulses.
        Assert.InRange(pulseEnd!.Value, 4.4f - 0.05f, 4.4f + 0.02f);
        // Three times out to 1.1 of its scale and back: between the pulses and at the end, the start scale.
        Assert.Equal(start * 1.1f, peak, 2);
        Assert.Equal(2, lows.Count);
        Assert.All(lows, low => Assert.Equal(start, low, 2));
        Assert.Equal(start, title.LocalScale.X, 4);
    }

    [Fact]
    public async Task A_picked_card_reveals_the_owned_bonus_and_the_bonus_is_received_once_into_the_balance()
    {
        await using var game = ReadyPlayer();
        // Asked of the server before the pick, as the base for the payout check at the end.
        var before = game.Await(() => game.Get<BalanceService>().Get()).Wallet!.Balance;
        var popup = Open(game);
        var list = popup.GetContent<BonusListController>()!;
        game.Until(() => list.CardItems.Count > 0 && list.CardItems.All(c => c.isInteractionsAllowed), "tappable cards");

        var card = list.CardItems[0];
        game.Host.TapOn(card.Node);
        var owned = popup.GetContent<OwnedBonusController>()!;
        game.Until(() => owned.Node.ActiveInHierarchy && !list.Node.ActiveInHierarchy, "the owned-bonus page");

        var answer = game.Await(() => game.Get<BonusService>().GetOwnedBonusWithCache());
        // The bonus the server reports as owned must be the one on the tapped card.
        Assert.Equal(card.ItemData!.Id, answer.Data!.Id);
        var (m, b, a) = OwnedBonusController.RevealTexts(answer);
        // Waits for the final amount to appear, after which the other texts are checked once.
        game.Until(() => owned.multiplied!.Text == a, "the reveal");
        Assert.Equal(m, owned.multiplier!.Text);
        Assert.Equal(b, owned.acummulatedXMultiplier!.Text);
        Assert.Equal(OwnedBonusController.AccumulatedCoinsText, owned.accumulatedCoins!.Text);
        Assert.Equal("=", owned.equal!.Text);
        Assert.True(answer.Meta!.BonusAmount > 0);
        // The revealed amount stands clear of the button that takes it.
        var takeButton = owned.Node.Find("GetBonus")!.Rect.WorldBounds;
        var amount = owned.multiplied!.Node.Rect.WorldBounds;
        Assert.Equal(0f, amount.Intersect(takeButton).Height);

        // Two calls in one frame act as a double tap. A second payout would show below as a
        // balance above before + BonusAmount.
        game.RunInFrame(() =>
        {
            owned.GetBonus();
            owned.GetBonus();
        });
        game.Until(() => popup.IsDestroyed, "the popup to close after the coins");

        // The stored balance is read before Get asks the server, so the fresh answer can't hide a
        // stale one.
        var stored = game.Get<BalanceService>()._data!.Wallet!.Balance;
        var server = game.Await(() => game.Get<BalanceService>().Get()).Wallet!.Balance;
        Assert.Equal(before + answer.Meta.BonusAmount, server);
        // The balance on screen took the paid bonus without waiting for some later reload.
        Assert.Equal(server, stored);
        Assert.False(game.Get<BonusService>()._bonusItemsData!.Meta!.BonusAvailable);
    }

    [Fact]
    public async Task An_opening_with_a_picked_bonus_goes_straight_to_the_owned_page()
    {
        await using var game = ReadyPlayer();
        var items = game.Await(() => game.Get<BonusService>().GetBonusItemsWithCache());
        // Picks through the service before the popup exists, so the popup finds an owned bonus on
        // its first load and must not deal any cards.
        game.Await(() => game.Get<BonusService>().PickBonus(items.Data[0].Id!));
        var popup = Open(game);
        var owned = popup.GetContent<OwnedBonusController>()!;
        var list = popup.GetContent<BonusListController>()!;
        game.Until(() => owned.Node.ActiveInHierarchy, "the owned-bonus page");
        Assert.False(list.Node.ActiveInHierarchy);
        Assert.Empty(list.CardItems);
    }

    [Fact]
    public async Task A_failed_load_leaves_the_indicator_and_lets_the_popup_close_by_its_overlay()
    {
        await using var game = ReadyPlayer();
        var failing = new BrokenBonusLoad();
        game.RunInFrame(() => failing.Break(game.Get<global::Banknotes.Backend.AuthService>()));
        game.Await(async () =>
        {
            // The exception is expected and dropped: the test is about what the popup does after a
            // failed load.
            try { await game.Get<BonusService>().GetBonusItems(); } catch (Exception) { }
        });
        game.RunInFrame(() => failing.Mend(game.Get<global::Banknotes.Backend.AuthService>()));

        var popup = Open(game);
        // Cleared before further frames run, so the true asserted below was set after this point.
        popup.CloseOnOutsideClick = false;
        var root = popup.GetContent<BonusController>()!;
        // No page change marks the failure, so the test gives the popup a fixed time instead of
        // waiting on a condition.
        game.Settle();
        Assert.True(root.preloadIndicator!.ActiveSelf);
        Assert.False(root.bonusListPage!.ActiveSelf);
        Assert.False(root.ownedBonusPage!.ActiveSelf);
        Assert.True(popup.CloseOnOutsideClick);
    }

    [Fact]
    public async Task A_failed_pick_keeps_the_card_pulsing_and_lets_the_popup_close_by_its_overlay()
    {
        await using var game = ReadyPlayer();
        var (popup, list) = OpenWithTappableCards(game);

        var failing = new BrokenBonusLoad();
        // Broken only once the cards are tappable, so the deal has succeeded and the pick is the
        // request that fails.
        game.RunInFrame(() => failing.Break(game.Get<global::Banknotes.Backend.AuthService>()));
        var card = list.CardItems[0];
        game.Host.TapOn(card.Node);
        game.Settle();
        Assert.True(list.Node.ActiveInHierarchy);
        // The pulse passes through the resting scale, where the size alone would look idle, so a
        // running tween counts as well.
        Assert.True(card.Node.Rect.LocalScale.X > 1.01f || game.World.Tweens.IsTweening(card.Node));
        Assert.True(popup.CloseOnOutsideClick);

        // A tap on the dimmed area around the popup now closes it.
        game.Host.Tap(new Vector2(20, 20));
        game.Until(() => popup.IsDestroyed, "the popup to close");
    }

    [Fact]
    public async Task Tapped_cards_pulsing_at_their_largest_stay_inside_the_frame_and_off_their_neighbours()
    {
        await using var game = ReadyPlayer();
        var (popup, list) = OpenWithTappableCards(game);
        var cards = list.CardItems;
        // Taken before any pick, while every card still has its resting size.
        var resting = cards.Select(c => c.Node.Rect.WorldBounds).ToList();

        // Failed picks leave every tapped card pulsing on the page, each where the deal put it.
        var failing = new BrokenBonusLoad();
        game.RunInFrame(() => failing.Break(game.Get<global::Banknotes.Backend.AuthService>()));
        foreach (var card in cards)
            game.RunInFrame(card.Pick);
        game.Settle();

        // Starts from the resting bounds and keeps the widest bounds seen for each card.
        var largest = resting.ToArray();
        var peak = 0f;
        // The picks start in different frames, so the pulses are out of step; two durations and a
        // little more let each card reach its largest.
        for (var t = 0f; t < 2 * BonusChoreography.PulseDuration + 0.05f; t += game.Host.FrameSeconds)
        {
            game.Host.Step();
            for (var i = 0; i < cards.Count; i++)
            {
                var b = cards[i].Node.Rect.WorldBounds;
                if (b.Width > largest[i].Width) largest[i] = b;
                peak = MathF.Max(peak, cards[i].Node.Rect.LocalScale.X);
            }
        }
        Assert.True(list.Node.ActiveInHierarchy, "the card-pick page stays");
        // Shows that the sampling really caught the peak. Without it the bounds checks could pass
        // on cards that never grew.
        Assert.Equal(BonusChoreography.PulseScale, peak, 2);

        // Inside the gold outline of the popup's frame, and clear of every other card at rest.
        var frame = popup.Content.Find("PanelFace")!.GetBehaviour<Image>()!;
        var bounds = popup.Content.Rect.WorldBounds;
        // Takes the outline off both sides: with an outline of 4, a width of 300 leaves 292.
        var inner = new RectF(bounds.X + frame.OutlineWidth, bounds.Y + frame.OutlineWidth,
            bounds.Width - 2 * frame.OutlineWidth, bounds.Height - 2 * frame.OutlineWidth);
        for (var i = 0; i < cards.Count; i++)
        {
            var b = largest[i];
            Assert.True(b.X >= inner.X && b.Y >= inner.Y && b.Right <= inner.Right && b.Bottom <= inner.Bottom,
                $"card {i} pulsing at {b} crosses the frame's border (inside it: {inner})");
            for (var j = 0; j < cards.Count; j++)
            {
                // Cards overlap only if the intersection has both width and height, so touching
                // edges pass. A card is not compared with its own resting place, which it covers.
                var overlap = b.Intersect(resting[j]);
                Assert.True(j == i || overlap.Width <= 0f || overlap.Height <= 0f,
                    $"card {i} pulsing at {b} covers card {j} at {resting[j]}");
            }
        }
    }

    /// <summary>Makes the next request fail by a broken session token, then puts the session back.</summary>
    private sealed class BrokenBonusLoad
    {
        private IReadOnlyDictionary<string, string>? _headers;

        public void Break(global::Banknotes.Backend.AuthService auth)
        {
            _headers = auth.AuthHeaders;
            auth.Broke();
        }

        /// <summary>
        /// Needs an earlier Break: until then the saved headers are null, and null is what would be
        /// assigned.
        /// </summary>
        public void Mend(global::Banknotes.Backend.AuthService auth) => auth.AuthHeaders = _headers;
    }
}
