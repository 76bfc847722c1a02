using Banknotes.Components;
using System.Numerics;
using Banknotes.Engine;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;
using Banknotes.Screens.Features;
using Banknotes.Shell;
using static Banknotes.Screens.MainScreen;

namespace Banknotes.Screens;

/// <summary>A main-screen panel button with an icon (and a caption) that opens a popup by name.</summary>
internal static class PopupButtonPrefab
{
    public static Node Build(Node parent, string name, Vector2 topLeft, Vector2 size, Texture icon, string? caption, string popupName)
    {
        var node = UiKit.Node(parent, name, Anchor.TopLeft, topLeft, size);
        var button = UiKit.IconButton(node, icon, caption);
        var opener = node.AddBehaviour<PopupManager>();
        opener.PopupName = popupName;
        button.OnClick.AddListener(opener.ShowPopup);
        return node;
    }
}

/// <summary>The top bar: balance centred with the money icon on its left, the incomes under it, the settings button.</summary>
internal sealed class TopBarPrefab
{
    public required Node MoneyIcon { get; init; }
    public required Image MoneyImage { get; init; }
    public required Node Balance { get; init; }
    public required Node OnlineIncome { get; init; }
    public required Node ActionIncome { get; init; }
    public required Node SettingsButton { get; init; }

    public static TopBarPrefab Build(Node root, GameArt art)
    {
        var bar = UiKit.Node(root, "TopBar", Anchor.TopLeft, Vector2.Zero, new(1080, 230));
        UiKit.Panel(UiKit.Node(bar, "Panel", Anchor.TopLeft, new(16, 12), new(1048, 206)), outline: true).RaycastTarget = false;
        var moneyIcon = UiKit.Node(bar, "MoneyIcon", Anchor.TopLeft, new(250, 84), new(104, 104), Anchor.Centre);
        var moneyImage = UiKit.Picture(moneyIcon, art.Coin);
        var balance = UiKit.Node(bar, CoinsAnimation.DefaultTargetName, Anchor.TopLeft, new(316, 24), new(520, 120));
        var balanceLabel = UiKit.Text(balance, "0", 96, SwipeableSpawner.LandingColor, bold: true, TextAnchor.MiddleLeft);
        balance.AddBehaviour<BalanceDisplayController>()._text = balanceLabel;
        var onlineIncome = UiKit.Node(bar, "OnlineIncome", Anchor.TopLeft, new(48, 150), new(470, 56));
        var online = onlineIncome.AddBehaviour<OnlineIncomeDisplayController>();
        online._text = UiKit.Text(onlineIncome, "0" + OnlineIncomeDisplayController.SuffixText, 36, Palette.Secondary, bold: true,
            TextAnchor.MiddleLeft);
        var actionIncome = UiKit.Node(bar, "ActionIncome", Anchor.TopLeft, new(562, 150), new(470, 56));
        var action = actionIncome.AddBehaviour<ActionIncomeDisplayController>();
        action._text = UiKit.Text(actionIncome, "0" + ActionIncomeDisplayController.SuffixText, 36, Palette.Secondary, bold: true,
            TextAnchor.MiddleRight);
        var settings = PopupButtonPrefab.Build(bar, "SettingsButton", new(928, 28), new(112, 112), art.Icon(IconKind.Gear), null,
            SettingsPopupScreen.PopupName);
        return new TopBarPrefab
        {
            MoneyIcon = moneyIcon, MoneyImage = moneyImage, Balance = balance, OnlineIncome = onlineIncome,
            ActionIncome = actionIncome, SettingsButton = settings,
        };
    }
}

/// <summary>The tournament row: the places of the two score widgets on one panel, and the tournament button.</summary>
internal sealed class TournamentRowPrefab
{
    public required Node Widgets { get; init; }
    public required Node WidgetScore { get; init; }
    public required Node WidgetPlace { get; init; }
    public required Node Button { get; init; }

    public static TournamentRowPrefab Build(Node root, GameArt art)
    {
        var row = UiKit.Node(root, "TournamentRow", Anchor.TopLeft, new(0, 230), new(1080, 110));
        var widgets = UiKit.Node(row, "TournamentWidgets", Anchor.TopLeft, new(16, 8), new(820, 94));
        UiKit.Panel(UiKit.Node(widgets, "Panel", Anchor.TopLeft, Vector2.Zero, new(820, 94)), outline: false).RaycastTarget = false;
        var score = UiKit.Node(widgets, "WidgetScore", Anchor.TopLeft, new(12, 0), new(470, 94));
        var place = UiKit.Node(widgets, "WidgetPlace", Anchor.TopLeft, new(490, 0), new(318, 94));
        var button = PopupButtonPrefab.Build(row, "TournamentButton", new(852, 4), new(212, 102), art.Icon(IconKind.Trophy), "Турнир",
            TournamentPopupScreen.Name);
        return new TournamentRowPrefab { Widgets = widgets, WidgetScore = score, WidgetPlace = place, Button = button };
    }
}

/// <summary>The scene view: the views' container, the loading ring and the template of one story scene.</summary>
internal sealed class SceneViewPrefab
{
    public required Node Node { get; init; }
    public required GameScenesController Controller { get; init; }

    public static SceneViewPrefab Build(Node root, GameArt art)
    {
        var sceneView = UiKit.Node(root, "SceneView", Anchor.TopLeft, new(0, SceneViewTop), new(1080, SceneViewHeight));
        var views = UiKit.Fill(sceneView, "Views");
        var controller = sceneView.AddBehaviour<GameScenesController>();
        controller._container = views;
        controller._spinner = UiKit.RingSpinner(sceneView, new(540, 410), 120, art.Spinner);
        controller._spinner.SetActive(false);
        controller._gameSceneTemplate = GameScenePrefab.Build(sceneView.World);
        return new SceneViewPrefab { Node = sceneView, Controller = controller };
    }
}

/// <summary>The template of one story scene: background, the guide centred, the speech bubble above the guide.</summary>
internal static class GameScenePrefab
{
    public static GameSceneController Build(World world)
    {
        var template = UiKit.Fill(new Node(world, "GameScene"));
        var view = template.AddBehaviour<GameSceneController>();
        view._canvasGroup = template.AddBehaviour<AlphaGroup>();
        view._canvasGroup.Alpha = 0f;
        view._bg = UiKit.Fill(template, "Background").AddBehaviour<RawImage>();
        view._bg.RaycastTarget = false;
        var hologram = new Material("hologram");
        hologram.SetFloat(GameSceneController.HologramProperty, 0f);
        view._bg.Material = hologram;
        var guide = UiKit.Node(template, "Guide", Anchor.TopLeft, new(540, 490), new(320, 380), Anchor.Centre);
        view._avatar = guide.AddBehaviour<RawImage>();
        view._avatar.PreserveRatio = true;
        view._avatar.RaycastTarget = false;
        view.Dialog = SpeechBubblePrefab.Build(template);
        return view;
    }
}

/// <summary>The guide's speech bubble with its tail, and the dialog that types the line into it.</summary>
internal static class SpeechBubblePrefab
{
    public static Dialog Build(Node template)
    {
        var bubble = UiKit.Node(template, "Bubble", Anchor.TopLeft, new(540, 180), new(900, 200), Anchor.Centre);
        var bubbleFace = UiKit.Rounded(bubble, Color.White.WithAlpha(0.96f), 40, raycast: false);
        bubbleFace.OutlineWidth = 4;
        bubbleFace.OutlineColor = Palette.Gold;
        var tail = UiKit.Node(bubble, "Tail", Anchor.TopLeft, new(450, 200), new(40, 40), Anchor.Centre);
        var tailFace = tail.AddBehaviour<Image>();
        tailFace.Color = Color.White.WithAlpha(0.96f);
        tailFace.RaycastTarget = false;
        tail.Rect.LocalRotation = 45;
        var textNode = UiKit.Node(bubble, "Text", Anchor.TopLeft, new(36, 14), new(828, 172));
        var text = UiKit.Text(textNode, "", 40, Palette.PanelSolid, bold: true);
        text.WordWrap = true;
        text.RichText = true;
        var dialog = bubble.AddBehaviour<Dialog>();
        dialog._dialogText = text;
        return dialog;
    }
}

/// <summary>The scene progress bar: gift, bar, count, give-gift button and countdown.</summary>
internal sealed class SceneProgressPrefab
{
    public required Node Node { get; init; }
    public required SceneProgressController Controller { get; init; }

    public static SceneProgressPrefab Build(Node root, GameArt art)
    {
        var bar = UiKit.Node(root, "SceneProgress", Anchor.TopLeft, new(0, SceneProgressTop), new(1080, SceneProgressHeight));
        UiKit.Panel(UiKit.Node(bar, "Panel", Anchor.TopLeft, new(16, 10), new(1048, 130)), outline: true).RaycastTarget = false;
        var iconNode = UiKit.Node(bar, "Icon", Anchor.TopLeft, new(96, 75), new(110, 110), Anchor.Centre);
        var icon = iconNode.AddBehaviour<RawImage>();
        icon.PreserveRatio = true;
        icon.RaycastTarget = false;
        var spinner = UiKit.RingSpinner(iconNode, new(55, 55), 64, art.Spinner);

        var giftName = UiKit.Text(UiKit.Node(bar, "GiftName", Anchor.TopLeft, new(170, 24), new(560, 50)), "", 36, Palette.Text,
            bold: true, TextAnchor.MiddleLeft);
        var slider = UiKit.Bar(UiKit.Node(bar, "Slider", Anchor.TopLeft, new(170, 86), new(560, 30)));
        var timer = UiKit.Text(UiKit.Node(bar, "Timer", Anchor.TopLeft, new(744, 24), new(300, 100)), "", 40, Palette.Gold, bold: true);

        // Scaled in from its centre when the count is full.
        var buttonNode = UiKit.Node(bar, "GiveGiftButton", Anchor.TopLeft, new(744 + 148, 30 + 45), new(296, 90), Anchor.Centre);
        var (button, caption) = UiKit.GradientButton(buttonNode, SceneProgressView.GiveCaption, SceneProgressView.GiveCaptionSize);
        buttonNode.Rect.LocalScale = Vector2.Zero;
        buttonNode.SetActive(false);

        var controller = bar.AddBehaviour<SceneProgressController>();
        controller._icon = icon;
        controller._giftName = giftName;
        controller._slider = slider;
        controller._timerText = timer;
        controller._button = button;
        controller._buttonText = caption;
        controller._defaultIconSprite = art.Icon(IconKind.Gift);
        controller._spinner = spinner;
        icon.SetTexture(art.Icon(IconKind.Gift), owns: false);
        return new SceneProgressPrefab { Node = bar, Controller = controller };
    }
}

/// <summary>The bonus row: the bonus widget's place and the bonus button.</summary>
internal sealed class BonusRowPrefab
{
    public required Node Progress { get; init; }
    public required Node Button { get; init; }

    public static BonusRowPrefab Build(Node root, GameArt art)
    {
        var row = UiKit.Node(root, "BonusRow", Anchor.TopLeft, new(0, BonusRowTop), new(1080, BonusRowHeight));
        var progress = UiKit.Node(row, "BonusProgress", Anchor.TopLeft, new(16, 8), new(820, 94));
        var button = PopupButtonPrefab.Build(row, "BonusButton", new(852, 4), new(212, 102), art.Icon(IconKind.Cards), "Бонус",
            BonusPopupScreen.Name);
        return new BonusRowPrefab { Progress = progress, Button = button };
    }
}

/// <summary>The swipe area: banknote after banknote, at the bottom with the hint's lift free above.</summary>
internal sealed class SwipeAreaPrefab
{
    public required Node Node { get; init; }
    public required SwipeableSpawner Spawner { get; init; }

    public static SwipeAreaPrefab Build(Node root, GameArt art)
    {
        var area = UiKit.Node(root, "SwipeArea", Anchor.TopLeft, new(0, SwipeAreaTop), new(1080, BottomBarTop - SwipeAreaTop));
        var notes = UiKit.Fill(area, "Notes");
        var spawner = area.AddBehaviour<SwipeableSpawner>();
        spawner._spawnContainer = notes;
        spawner._swipeable = BanknotePrefab.Build(area.World, art);
        return new SwipeAreaPrefab { Node = area, Spawner = spawner };
    }
}

/// <summary>The template of the banknote the spawner copies: at rest where <see cref="MainScreen.NoteCentre"/> says.</summary>
internal static class BanknotePrefab
{
    public static Swipeable Build(World world, GameArt art)
    {
        var note = new Node(world, "Banknote");
        var rest = NoteCentre - new Vector2(540, (SwipeAreaTop + BottomBarTop) / 2);
        UiKit.Place(note, Anchor.Centre, rest, NoteSize, Anchor.Centre);
        var swipeable = note.AddBehaviour<Swipeable>();
        var money = UiKit.Node(note, "Money", Anchor.Centre, Vector2.Zero, NoteSize, Anchor.Centre);
        var picture = UiKit.Fill(money, "Picture");
        var image = picture.AddBehaviour<Image>();
        image.Texture = art.Banknote;
        image.Color = Color.White.WithAlpha(0f);
        var select = picture.AddBehaviour<Selectable>();
        swipeable.money = money;
        swipeable.image = image;
        swipeable.select = select;
        return swipeable;
    }
}

/// <summary>The template of the coin that flies from a banknote or the online income to the balance.</summary>
internal static class CoinPrefab
{
    public static CoinsAnimation Build(World world, GameArt art)
    {
        var coin = UiKit.Place(new Node(world, "Coin"), Anchor.Centre, Vector2.Zero, new Vector2(88, 88), Anchor.Centre);
        var image = coin.AddBehaviour<Image>();
        image.Texture = art.Coin;
        image.Color = Color.White.WithAlpha(0f);
        image.RaycastTarget = false;
        var animation = coin.AddBehaviour<CoinsAnimation>();
        animation._image = image;
        animation.curvePath = true;
        return animation;
    }
}

/// <summary>The bottom bar: gifts and upgrades, evenly spaced.</summary>
internal sealed class BottomBarPrefab
{
    public required Node Node { get; init; }
    public required Node GiftsButton { get; init; }
    public required Node UpgradesButton { get; init; }

    public static BottomBarPrefab Build(Node root, GameArt art)
    {
        var bar = UiKit.Node(root, "BottomBar", Anchor.TopLeft, new(0, BottomBarTop), new(1080, 1920 - BottomBarTop));
        var layout = bar.AddBehaviour<HorizontalLayout>();
        layout.SpaceEvenly = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.PaddingTop = 8;
        layout.PaddingBottom = 14;
        var gifts = PopupButtonPrefab.Build(bar, "GiftsButton", Vector2.Zero, new(300, 108), art.Icon(IconKind.Gift), "Подарки",
            GiftPopupScreen.Name);
        var upgrades = PopupButtonPrefab.Build(bar, "UpgradesButton", Vector2.Zero, new(300, 108), art.Icon(IconKind.ArrowUp), "Улучшения",
            UpgradesPopupScreen.Name);
        return new BottomBarPrefab { Node = bar, GiftsButton = gifts, UpgradesButton = upgrades };
    }
}

/// <summary>The layer coins fly in, over everything: from the banknote and from the online income.</summary>
internal sealed class CoinsLayerPrefab
{
    public required Node ActionIncomeIcons { get; init; }
    public required Node OnlineIncomeIcons { get; init; }

    public static CoinsLayerPrefab Build(Node root)
    {
        var coins = UiKit.Fill(root, "Coins");
        return new CoinsLayerPrefab
        {
            ActionIncomeIcons = UiKit.Node(coins, "ActionIncomeIcons", Anchor.TopLeft, NoteCentre, new(10, 10), Anchor.Centre),
            OnlineIncomeIcons = UiKit.Node(coins, "OnlineIncomeIcons", Anchor.TopLeft, new(200, 178), new(10, 10), Anchor.Centre),
        };
    }
}
