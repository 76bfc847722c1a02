using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens.Art;

namespace Banknotes.Screens.Features;

/// <summary>
/// The popup "Bonus": the card-pick page (a deck dealt in a grid, gathered at its centre while the
/// cards turn) and the owned-bonus page (the reveal of the coins, the multiplier and the amount).
/// </summary>
public static class BonusPopupScreen
{
    public const string Name = BonusProgressController.BonusPopupName;

    // A tapped card pulses to 1.2 times its size about its centre, a tenth of it out on each side: the
    // gaps and the panel's edge leave room for that, so the pulse covers neither a neighbour nor the
    // gold frame (four cards of 200 across a 1000-unit panel keep 38 units clear at the pulse's peak).
    public static readonly Vector2 CardSize = new(200, 272);
    public const int Columns = 4;
    public static readonly Vector2 CardSpacing = new(28, 40);

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new(1000, 1320));
        UiKit.RaisedPanel(container);
        var root = container.AddBehaviour<BonusController>();

        var list = BonusListPagePrefab.Build(container);
        var owned = OwnedBonusPagePrefab.Build(container);
        root.bonusListPage = list;
        root.ownedBonusPage = owned;
        root.preloadIndicator = UiKit.Spinner(container, Anchor.Centre, Vector2.Zero);
        // Built active so that every part wakes with its fields set; the root hides both at once.
        list.SetActive(false);
        owned.SetActive(false);
        return container;
    }
}

/// <summary>The card-pick page: the title, the hint, the deck's grid with its gather point, and a spinner.</summary>
internal static class BonusListPagePrefab
{
    public static Node Build(Node container)
    {
        var page = UiKit.Fill(container, "BonusListPage");
        var controller = page.AddBehaviour<BonusListController>();

        var title = UiKit.Label(page, "Title", "Выбери карту!", 56, Anchor.Top, new(0, 110), new(860, 90), bold: true, color: Palette.Gold);
        UiKit.Label(page, "Hint", "Одна из карт умножит накопленные монеты", 32, Anchor.Top, new(0, 190), new(900, 60),
            color: Palette.Secondary);

        var cardSize = BonusPopupScreen.CardSize;
        var columns = BonusPopupScreen.Columns;
        var spacing = BonusPopupScreen.CardSpacing;
        var gridWidth = columns * cardSize.X + (columns - 1) * spacing.X;
        var cards = UiKit.Node(page, "Cards", Anchor.Centre, new(0, 70), new(gridWidth, 2 * cardSize.Y + spacing.Y));
        var grid = cards.AddBehaviour<GridLayout>();
        grid.CellSize = cardSize;
        grid.CellSpacing = spacing;
        grid.Columns = columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.AlignShortRow = true;

        // The gather point lies in a twin of the deck's rectangle, outside the grid's reach, so its
        // local position is measured in the same space as the cards'.
        var deck = UiKit.Node(page, "Deck", Anchor.Centre, new(0, 70), cards.Rect.Size);
        var movePoint = UiKit.Node(deck, "MovePoint", Anchor.Centre, Vector2.Zero, new(1, 1));

        var template = BonusCardPrefab.Build(cards);

        controller.cardItemTemplate = template;
        controller.cardItemsContainer = cards;
        controller.movePoint = movePoint;
        controller.title = title;
        controller.preloadIndicator = UiKit.Spinner(page, Anchor.Centre, new(0, 70));
        controller.preloadIndicator.SetActive(false);
        return page;
    }
}

/// <summary>One card: a front face with the item's picture and multiplier, a back face with the card back.</summary>
internal static class BonusCardPrefab
{
    public static BonusItemController Build(Node cards)
    {
        var card = UiKit.Node(cards, "Card", Anchor.TopLeft, Vector2.Zero, BonusPopupScreen.CardSize, Anchor.Centre);
        var item = card.AddBehaviour<BonusItemController>();
        var flip = card.AddBehaviour<FlipCard>();
        flip.mTime = BonusChoreography.CardFlipTime;

        var front = UiKit.Fill(card, "Front");
        front.AddBehaviour<RawImage>().CornerRadius = 18;
        var frame = UiKit.Rounded(UiKit.Fill(front, "Frame"), Color.Clear, 18, raycast: false);
        frame.OutlineWidth = 5;
        frame.OutlineColor = Palette.Gold;
        var plate = UiKit.Node(front, "Plate", Anchor.Bottom, new(0, -16), new(150, 64));
        UiKit.Rounded(plate, Palette.Gold, 20, raycast: false);
        item._multiplierText = UiKit.Label(plate, "Multiplier", "", 40, Anchor.Centre, Vector2.Zero, new(150, 64), bold: true,
            color: Palette.OnGold);

        var back = UiKit.Fill(card, "Back");
        back.AddBehaviour<RawImage>().CornerRadius = 18;

        flip.mFront = front;
        flip.mBack = back;
        card.SetActive(false);
        return item;
    }
}

/// <summary>The owned-bonus page: the reveal of the coins, the multiplier and the amount, and the take button.</summary>
internal static class OwnedBonusPagePrefab
{
    private static readonly Lazy<byte[]> CoinPicture = new(() => ArtPainter.Coin(160));
    private static readonly Lazy<byte[]> RaysPicture = new(() => FeatureArt.Rays(640));

    public static Node Build(Node container)
    {
        var page = UiKit.Fill(container, "OwnedBonusPage");
        var controller = page.AddBehaviour<OwnedBonusController>();

        UiKit.Label(page, "Title", "Ваш бонус", 56, Anchor.Top, new(0, 110), new(860, 90), bold: true, color: Palette.Gold);

        var block = UiKit.Node(page, "Block", Anchor.Centre, new(0, -20), new(900, 860));
        var group = block.AddBehaviour<AlphaGroup>();
        UiKit.Picture(block, "Rays", RaysPicture.Value, Anchor.Top, new(0, 330), new(640, 640), Anchor.Centre);

        controller.multiplier = UiKit.Label(block, "Multiplier", "", 120, Anchor.Top, new(0, 80), new(800, 150), bold: true,
            color: Palette.Gold);
        var coin = UiKit.Picture(block, "Coin", CoinPicture.Value, Anchor.Top, new(0, 330), new(160, 160), Anchor.Centre);
        // Flies straight to the balance when the bonus is paid.
        coin.Node.AddBehaviour<CoinsAnimation>()._image = coin;
        controller.accumulatedCoins = UiKit.Label(block, "AccumulatedCoins", "", 40, Anchor.Top, new(0, 420), new(800, 60),
            color: Palette.Secondary);
        controller.acummulatedXMultiplier = UiKit.Label(block, "BaseTimesMultiplier", "", 64, Anchor.Top, new(0, 500), new(800, 90),
            bold: true);
        controller.equal = UiKit.Label(block, "Equal", "", 64, Anchor.Top, new(0, 590), new(800, 80), bold: true, color: Palette.Secondary);
        controller.multiplied = UiKit.Label(block, "Amount", "", 110, Anchor.Top, new(0, 660), new(860, 140), bold: true,
            color: Palette.Gold);

        var button = UiKit.GoldButton(page, "GetBonus", "Забрать", Anchor.Bottom, new(0, -140), new(520, 130));
        button.OnClick.AddListener(controller.GetBonus);

        controller.ownedBonusContainerTransform = block;
        controller.ownedBonusContainerCanvas = group;
        controller.coinsAnimation = coin.Node;
        controller.getBonusButtonTransform = button.Node;
        controller.preloadIndicator = UiKit.Spinner(page, Anchor.Centre, Vector2.Zero);
        controller.preloadIndicator.SetActive(false);
        return page;
    }
}
