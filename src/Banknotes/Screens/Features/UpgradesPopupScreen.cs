using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens.Art;

namespace Banknotes.Screens.Features;

/// <summary>The popup "Upgrades": the balance and one row per income upgrade with its buy button.</summary>
public static class UpgradesPopupScreen
{
    public const string Name = "Upgrades";
    public static readonly Vector2 RowSize = new(900, 176);
    public static readonly Vector2 FrameSize = new(1000, 1400);

    private static readonly Lazy<byte[]> CoinPicture = new(() => ArtPainter.Coin(72));

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        // Placed low enough that the tutorial's lift still leaves the frame's top (title and close button)
        // inside the window, and high enough that the guide's head under the lifted frame fits too.
        var container = UiKit.Node(parent, "Container", Anchor.Centre, new Vector2(0, 100), FrameSize);
        var screen = container.AddBehaviour<UpgradesContoller>();

        var frame = UiKit.Node(container, "Frame", Anchor.Centre, Vector2.Zero, FrameSize);
        UiKit.RaisedPanel(frame);
        UiKit.Label(frame, "Title", "Улучшения", 56, Anchor.Top, new Vector2(0, 80), new Vector2(800, 90),
            bold: true, color: Palette.Gold);
        UiKit.CloseButton(frame);

        var balanceRow = UiKit.Node(frame, "BalanceRow", Anchor.Top, new Vector2(0, 180), new Vector2(600, 90));
        UiKit.Rounded(balanceRow, Palette.Row, 45);
        UiKit.Picture(balanceRow, "Coin", CoinPicture.Value, Anchor.Left, new Vector2(56, 0), new Vector2(72, 72));
        var balance = UiKit.Label(balanceRow, "Balance", "", 56, Anchor.Centre, new Vector2(30, 0),
            new Vector2(460, 80), bold: true, color: Palette.Gold);

        var area = UiKit.Fill(frame, "Area", 40, 260, 40, 40);
        var scroll = ScrollView.Create(area);
        UiKit.Fill(scroll.Node);
        var rows = scroll.Content!;
        UiKit.Column(rows, 18, fitContent: true);
        var template = UpgradeRowPrefab.Build(rows);

        var spinner = UiKit.Spinner(frame, Anchor.Centre, new Vector2(0, 100));

        // The guide leans in over the frame during the tutorial's upgrades step.
        var head = UiKit.Node(container, "SpeakingHead", Anchor.Bottom, new Vector2(0, 40), new Vector2(900, 280), Anchor.Top);
        head.AddBehaviour<GuideHead>();
        head.SetActive(false);

        screen.upgradeItemsContainer = rows;
        screen.upgradeItemTemplate = template;
        screen.spinner = spinner;
        screen.content = area;
        screen.balanceText = balance;
        screen.speakingHead = head;
        screen.popupWrapper = container;
        screen.scrollRect = scroll;
        return container;
    }
}

/// <summary>One income upgrade's row: its level badge, description and buy button with the price.</summary>
internal static class UpgradeRowPrefab
{
    private static readonly Lazy<byte[]> BadgePicture = new(() => FeatureArt.LevelBadge(120));

    public static UpgradeItemController Build(Node rows)
    {
        var row = UiKit.Node(rows, "Row", Anchor.TopLeft, Vector2.Zero, UpgradesPopupScreen.RowSize);
        UiKit.Rounded(row, Palette.Row, 24);
        var item = row.AddBehaviour<UpgradeItemController>();

        var badge = UiKit.Node(row, "Level", Anchor.Left, new Vector2(30, 0), new Vector2(120, 120));
        var badgeImage = badge.AddBehaviour<RawImage>();
        badgeImage.SetBytes(BadgePicture.Value);
        badgeImage.RaycastTarget = false;
        var level = UiKit.Label(badge, "LevelText", "", 48, Anchor.Centre, Vector2.Zero, new Vector2(120, 120),
            bold: true, color: Palette.OnGold);

        var description = UiKit.Label(row, "Description", "", 36, Anchor.Left, new Vector2(180, 0),
            new Vector2(420, 150), color: Palette.Secondary, align: TextAnchor.MiddleLeft);
        description.WordWrap = true;

        var button = UiKit.GoldButton(row, "Buy", "", Anchor.Right, new Vector2(-150, 0), new Vector2(260, 110), 40);
        var price = button.Node.FindDeep("Caption")!.GetBehaviour<Label>()!;
        // The face is white; its texture gives the colour: gold to buy, grey when it cannot.
        ((Image)button.TargetGraphic!).Color = Color.White;
        button.DisabledColor = Color.White;
        var textures = row.AddBehaviour<TextureOwner>();
        var active = textures.Keep(ButtonTexture(row, Palette.Gold));
        var inactive = textures.Keep(ButtonTexture(row, Palette.Inactive));

        item.currentLvl = badge;
        item.currentLvlText = level;
        item.desctiption = description;
        item.btnUpgradeText = price;
        item.btnUpgrade = button;
        item.btnActiveSprite = active;
        item.btnInactiveSprite = inactive;
        row.SetActive(false);
        return item;
    }

    /// <summary>A flat one-texel texture: the buy button's look when it can or cannot be pressed.</summary>
    private static Texture ButtonTexture(Node owner, Color color)
    {
        var c = new[] { (byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)255 };
        return owner.World.Textures.FromRgba(c, 1, 1);
    }
}
