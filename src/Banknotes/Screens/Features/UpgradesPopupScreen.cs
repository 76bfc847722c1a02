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
    private static readonly Lazy<byte[]> BadgePicture = new(() => FeatureArt.LevelBadge(120));

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        // Placed low enough that the tutorial's lift still leaves the frame's top (title and close button)
        // inside the window, and high enough that the guide's head under the lifted frame fits too.
        var container = FeatureUi.Node("Container", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 100), FrameSize);
        var screen = container.AddBehaviour<UpgradesContoller>();

        var frame = FeatureUi.Node("Frame", container, new Vector2(0.5f, 0.5f), Vector2.Zero, FrameSize);
        FeatureUi.PanelOn(frame);
        FeatureUi.Label(frame, "Title", "Улучшения", 56, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(800, 90),
            bold: true, color: FeatureUi.Gold);
        FeatureUi.CloseButton(frame);

        var balanceRow = FeatureUi.Node("BalanceRow", frame, new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(600, 90));
        var pill = balanceRow.AddBehaviour<Image>();
        pill.Color = FeatureUi.Row;
        pill.CornerRadius = 45;
        FeatureUi.Picture(balanceRow, "Coin", CoinPicture.Value, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(72, 72));
        var balance = FeatureUi.Label(balanceRow, "Balance", "", 56, new Vector2(0.5f, 0.5f), new Vector2(30, 0),
            new Vector2(460, 80), bold: true, color: FeatureUi.Gold);

        var area = FeatureUi.Node("Area", frame, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        area.Rect.Stretch(40, 260, 40, 40);
        var scroll = ScrollView.Create(area);
        scroll.Node.Rect.Stretch();
        var rows = scroll.Content!;
        var layout = rows.AddBehaviour<VerticalLayout>();
        layout.Spacing = 18;
        layout.FitContent = true;
        var template = BuildRow(rows);

        var spinner = FeatureUi.Spinner(frame, new Vector2(0.5f, 0.5f), new Vector2(0, 100));

        // The guide leans in over the frame during the tutorial's upgrades step.
        var head = FeatureUi.Node("SpeakingHead", container, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(900, 280), new Vector2(0.5f, 0f));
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

    private static UpgradeItemController BuildRow(Node rows)
    {
        var row = FeatureUi.Node("Row", rows, Vector2.Zero, Vector2.Zero, RowSize);
        var back = row.AddBehaviour<Image>();
        back.Color = FeatureUi.Row;
        back.CornerRadius = 24;
        var item = row.AddBehaviour<UpgradeItemController>();

        var badge = FeatureUi.Node("Level", row, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(120, 120));
        var badgeImage = badge.AddBehaviour<RawImage>();
        badgeImage.SetBytes(BadgePicture.Value);
        badgeImage.RaycastTarget = false;
        var level = FeatureUi.Label(badge, "LevelText", "", 48, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120),
            bold: true, color: FeatureUi.GoldText);

        var description = FeatureUi.Label(row, "Description", "", 36, new Vector2(0f, 0.5f), new Vector2(180, 0),
            new Vector2(420, 150), color: FeatureUi.Secondary, align: TextAnchor.MiddleLeft);
        description.Node.Rect.Pivot = new Vector2(0f, 0.5f);
        description.WordWrap = true;

        var button = FeatureUi.Button(row, "Buy", "", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(260, 110), 40);
        var price = button.Node.FindDeep("Caption")!.GetBehaviour<Label>()!;
        // The face is white; its texture gives the colour: gold to buy, grey when it cannot.
        ((Image)button.TargetGraphic!).Color = Color.White;
        button.DisabledColor = Color.White;
        var textures = row.AddBehaviour<TextureOwner>();
        var active = textures.Keep(ButtonTexture(row, FeatureUi.Gold));
        var inactive = textures.Keep(ButtonTexture(row, FeatureUi.Inactive));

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
