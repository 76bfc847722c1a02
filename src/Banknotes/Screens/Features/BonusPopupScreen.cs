using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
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

    public static readonly Vector2 CardSize = new(220, 300);
    public const int Columns = 4;
    public static readonly Vector2 CardSpacing = new(24, 36);

    private static readonly Lazy<byte[]> CoinPicture = new(() => ArtPainter.Coin(160));
    private static readonly Lazy<byte[]> RaysPicture = new(() => FeatureArt.Rays(640));

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = FeatureUi.Node("Container", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1320));
        FeatureUi.PanelOn(container);
        var root = container.AddBehaviour<BonusController>();

        var list = BuildListPage(container);
        var owned = BuildOwnedPage(container);
        root.bonusListPage = list;
        root.ownedBonusPage = owned;
        root.preloadIndicator = FeatureUi.Spinner(container, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Built active so that every part wakes with its fields set; the root hides both at once.
        list.SetActive(false);
        owned.SetActive(false);
        return container;
    }

    private static Node BuildListPage(Node container)
    {
        var page = new Node("BonusListPage", container);
        page.Rect.Stretch();
        var controller = page.AddBehaviour<BonusListController>();

        var title = FeatureUi.Label(page, "Title", "Выбери карту!", 56, new Vector2(0.5f, 0f), new Vector2(0, 110),
            new Vector2(860, 90), bold: true, color: FeatureUi.Gold);
        FeatureUi.Label(page, "Hint", "Одна из карт умножит накопленные монеты", 32, new Vector2(0.5f, 0f),
            new Vector2(0, 190), new Vector2(900, 60), color: FeatureUi.Secondary);

        var gridWidth = Columns * CardSize.X + (Columns - 1) * CardSpacing.X;
        var cards = FeatureUi.Node("Cards", page, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(gridWidth, 2 * CardSize.Y + CardSpacing.Y));
        var grid = cards.AddBehaviour<GridLayout>();
        grid.CellSize = CardSize;
        grid.CellSpacing = CardSpacing;
        grid.Columns = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.AlignShortRow = true;

        // The gather point lies in a twin of the deck's rectangle, outside the grid's reach, so its
        // local position is measured in the same space as the cards'.
        var deck = FeatureUi.Node("Deck", page, new Vector2(0.5f, 0.5f), new Vector2(0, 70), cards.Rect.Size);
        var movePoint = FeatureUi.Node("MovePoint", deck, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));

        var template = BuildCardTemplate(cards);

        controller.cardItemTemplate = template;
        controller.cardItemsContainer = cards;
        controller.movePoint = movePoint;
        controller.title = title;
        controller.preloadIndicator = FeatureUi.Spinner(page, new Vector2(0.5f, 0.5f), new Vector2(0, 70));
        controller.preloadIndicator.SetActive(false);
        return page;
    }

    /// <summary>One card: a front face with the item's picture and multiplier, a back face with the card back.</summary>
    private static BonusItemController BuildCardTemplate(Node cards)
    {
        var card = FeatureUi.Node("Card", cards, Vector2.Zero, Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        var item = card.AddBehaviour<BonusItemController>();
        var flip = card.AddBehaviour<FlipCard>();
        flip.mTime = BonusChoreography.CardFlipTime;

        var front = new Node("Front", card);
        front.Rect.Stretch();
        var frontImage = front.AddBehaviour<RawImage>();
        frontImage.CornerRadius = 18;
        var frame = new Node("Frame", front);
        frame.Rect.Stretch();
        var frameImage = frame.AddBehaviour<Image>();
        frameImage.Color = Engine.Rendering.Color.Clear;
        frameImage.OutlineWidth = 5;
        frameImage.OutlineColor = FeatureUi.Gold;
        frameImage.CornerRadius = 18;
        frameImage.RaycastTarget = false;
        var plate = FeatureUi.Node("Plate", front, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(150, 64), new Vector2(0.5f, 1f));
        var plateImage = plate.AddBehaviour<Image>();
        plateImage.Color = FeatureUi.Gold;
        plateImage.CornerRadius = 20;
        plateImage.RaycastTarget = false;
        var multiplier = FeatureUi.Label(plate, "Multiplier", "", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 64),
            bold: true, color: FeatureUi.GoldText);
        item._multiplierText = multiplier;

        var back = new Node("Back", card);
        back.Rect.Stretch();
        var backImage = back.AddBehaviour<RawImage>();
        backImage.CornerRadius = 18;

        flip.mFront = front;
        flip.mBack = back;
        card.SetActive(false);
        return item;
    }

    private static Node BuildOwnedPage(Node container)
    {
        var page = new Node("OwnedBonusPage", container);
        page.Rect.Stretch();
        var controller = page.AddBehaviour<OwnedBonusController>();

        FeatureUi.Label(page, "Title", "Ваш бонус", 56, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(860, 90),
            bold: true, color: FeatureUi.Gold);

        var block = FeatureUi.Node("Block", page, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 860));
        var group = block.AddBehaviour<AlphaGroup>();
        FeatureUi.Picture(block, "Rays", RaysPicture.Value, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(640, 640))
            .Node.Rect.Pivot = new Vector2(0.5f, 0.5f);

        controller.multiplier = FeatureUi.Label(block, "Multiplier", "", 120, new Vector2(0.5f, 0f), new Vector2(0, 80),
            new Vector2(800, 150), bold: true, color: FeatureUi.Gold);
        var coin = FeatureUi.Picture(block, "Coin", CoinPicture.Value, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(160, 160));
        coin.Node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // Flies straight to the balance when the bonus is paid.
        coin.Node.AddBehaviour<CoinsAnimation>()._image = coin;
        controller.accumulatedCoins = FeatureUi.Label(block, "AccumulatedCoins", "", 40, new Vector2(0.5f, 0f),
            new Vector2(0, 420), new Vector2(800, 60), color: FeatureUi.Secondary);
        controller.acummulatedXMultiplier = FeatureUi.Label(block, "BaseTimesMultiplier", "", 64, new Vector2(0.5f, 0f),
            new Vector2(0, 500), new Vector2(800, 90), bold: true);
        controller.equal = FeatureUi.Label(block, "Equal", "", 64, new Vector2(0.5f, 0f), new Vector2(0, 590),
            new Vector2(800, 80), bold: true, color: FeatureUi.Secondary);
        controller.multiplied = FeatureUi.Label(block, "Amount", "", 110, new Vector2(0.5f, 0f), new Vector2(0, 660),
            new Vector2(860, 140), bold: true, color: FeatureUi.Gold);

        var button = FeatureUi.Button(page, "GetBonus", "Забрать", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(520, 130));
        button.OnClick.AddListener(controller.GetBonus);

        controller.ownedBonusContainerTransform = block;
        controller.ownedBonusContainerCanvas = group;
        controller.coinsAnimation = coin.Node;
        controller.getBonusButtonTransform = button.Node;
        controller.preloadIndicator = FeatureUi.Spinner(page, new Vector2(0.5f, 0.5f), Vector2.Zero);
        controller.preloadIndicator.SetActive(false);
        return page;
    }
}
