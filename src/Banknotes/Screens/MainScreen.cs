using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;
using Banknotes.Shell;
using Microsoft.Extensions.DependencyInjection;
using static Banknotes.Screens.MainScreenWidgets;

namespace Banknotes.Screens;

/// <summary>
/// Builds the main screen: the balance and incomes, the tournament row, the story scene with the
/// guide, the scene progress bar, the bonus row, the swipe area and the bottom bar, with every place
/// and <see cref="Disabler"/> the tutorial works on. Features add their widgets through
/// <see cref="IMainScreenExtension"/>.
/// </summary>
public static class MainScreen
{
    public const string SceneName = "MainScreen";

    public static readonly Vector2 NoteSize = new(760, 360);

    // The bands, top to bottom (canvas units). The swipe area holds the note and, above it, the 125
    // units of the tutorial hint's bob, so the bobbing note never reaches the bonus row.
    const float SceneViewTop = 340, SceneViewHeight = 695;
    const float SceneProgressTop = SceneViewTop + SceneViewHeight, SceneProgressHeight = 150;
    const float BonusRowTop = SceneProgressTop + SceneProgressHeight, BonusRowHeight = 110;
    const float SwipeAreaTop = BonusRowTop + BonusRowHeight, BottomBarTop = 1790;
    /// <summary>Where the waiting note rests: its centre, 5 units clear of the bottom bar.</summary>
    public static readonly Vector2 NoteCentre = new(540, BottomBarTop - 5 - 180);

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, scene => Build(scene.Root));

    public static MainScreenPlaces Build(Node root)
    {
        var world = root.World;
        var art = new GameArt(world.Textures);
        root.AddBehaviour<ArtOwner>().Art = art;

        var background = Stretch(root, "Background");
        var bg = background.AddBehaviour<Image>();
        bg.Color = Color.FromHex("#0f3d2e");
        bg.GradientBottom = Color.FromHex("#1f6b4a");
        bg.RaycastTarget = false;

        // Scene view first, so the bars are drawn over its edges.
        var sceneView = Box(root, "SceneView", 0, SceneViewTop, 1080, SceneViewHeight);
        var scenes = BuildSceneView(sceneView, art);

        // Top bar: balance centred with the money icon on its left, the incomes under it.
        var topBar = Box(root, "TopBar", 0, 0, 1080, 230);
        Panel(Box(topBar, "Panel", 16, 12, 1048, 206), outline: true);
        var moneyIcon = Centred(topBar, "MoneyIcon", 250, 84, 104, 104);
        var moneyImage = Picture(moneyIcon, art.Coin);
        var balance = Box(topBar, CoinsAnimation.DefaultTargetName, 316, 24, 520, 120);
        var balanceLabel = Text(balance, "0", 96, SwipeableSpawner.LandingColor, TextAnchor.MiddleLeft, bold: true);
        balance.AddBehaviour<BalanceDisplayController>()._text = balanceLabel;
        var onlineIncome = Box(topBar, "OnlineIncome", 48, 150, 470, 56);
        var online = onlineIncome.AddBehaviour<OnlineIncomeDisplayController>();
        online._text = Text(onlineIncome, "0" + OnlineIncomeDisplayController.SuffixText, 36, Secondary, TextAnchor.MiddleLeft, bold: true);
        var actionIncome = Box(topBar, "ActionIncome", 562, 150, 470, 56);
        var action = actionIncome.AddBehaviour<ActionIncomeDisplayController>();
        action._text = Text(actionIncome, "0" + ActionIncomeDisplayController.SuffixText, 36, Secondary, TextAnchor.MiddleRight, bold: true);
        var settingsButton = Box(topBar, "SettingsButton", 928, 28, 112, 112);
        OpensPopup(IconButton(settingsButton, art.Icon(IconKind.Gear), null), "Settings");

        // Tournament row: the two score widgets' places and the tournament button.
        var tournamentRow = Box(root, "TournamentRow", 0, 230, 1080, 110);
        var tournamentWidgets = Box(tournamentRow, "TournamentWidgets", 16, 8, 820, 94);
        Panel(Box(tournamentWidgets, "Panel", 0, 0, 820, 94));
        var widgetScore = Box(tournamentWidgets, "WidgetScore", 12, 0, 470, 94);
        var widgetPlace = Box(tournamentWidgets, "WidgetPlace", 490, 0, 318, 94);
        var tournamentButton = Box(tournamentRow, "TournamentButton", 852, 4, 212, 102);
        OpensPopup(IconButton(tournamentButton, art.Icon(IconKind.Trophy), "Турнир"), "Tournament");

        // Scene progress: gift, bar, count, give-gift button and countdown.
        var sceneProgress = Box(root, "SceneProgress", 0, SceneProgressTop, 1080, SceneProgressHeight);
        var progress = BuildSceneProgress(sceneProgress, art);

        // Bonus row: the bonus widget's place and the bonus button.
        var bonusRow = Box(root, "BonusRow", 0, BonusRowTop, 1080, BonusRowHeight);
        var bonusProgress = Box(bonusRow, "BonusProgress", 16, 8, 820, 94);
        var bonusButton = Box(bonusRow, "BonusButton", 852, 4, 212, 102);
        OpensPopup(IconButton(bonusButton, art.Icon(IconKind.Cards), "Бонус"), "Bonus");

        // Swipe area: banknote after banknote, at the bottom with the hint's lift free above.
        var swipeArea = Box(root, "SwipeArea", 0, SwipeAreaTop, 1080, BottomBarTop - SwipeAreaTop);
        var spawner = BuildSwipeArea(swipeArea, art, out var noteTemplate);

        // Bottom bar: gifts and upgrades, evenly spaced.
        var bottomBar = Box(root, "BottomBar", 0, BottomBarTop, 1080, 1920 - BottomBarTop);
        var layout = bottomBar.AddBehaviour<HorizontalLayout>();
        layout.SpaceEvenly = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.PaddingTop = 8;
        layout.PaddingBottom = 14;
        var giftsButton = Box(bottomBar, "GiftsButton", 0, 0, 300, 108);
        OpensPopup(IconButton(giftsButton, art.Icon(IconKind.Gift), "Подарки"), "Gift");
        var upgradesButton = Box(bottomBar, "UpgradesButton", 0, 0, 300, 108);
        OpensPopup(IconButton(upgradesButton, art.Icon(IconKind.ArrowUp), "Улучшения"), "Upgrades");

        // Coins fly over everything, from the banknote and from the online income.
        var coins = Stretch(root, "Coins");
        var actionIncomeIcons = Centred(coins, "ActionIncomeIcons", NoteCentre.X, NoteCentre.Y, 10, 10);
        var onlineIncomeIcons = Centred(coins, "OnlineIncomeIcons", 200, 178, 10, 10);

        spawner._moneyIco = moneyImage;
        spawner._widgetScoreController = widgetScore;
        spawner._gameScenesController = scenes;
        spawner._actionIncomeIconContainer = actionIncomeIcons;
        spawner._onlineIncomeIconContainer = onlineIncomeIcons;
        spawner._onlineIncome = onlineIncome;
        spawner._coinsAnimation = CoinTemplate(world, art);

        foreach (var place in new[] { sceneProgress, giftsButton, tournamentWidgets, bonusProgress, bonusButton,
                     tournamentButton, upgradesButton, swipeArea, settingsButton })
            place.GetOrAddBehaviour<Disabler>();

        var tutorial = root.AddBehaviour<TutorialManager>();
        tutorial.sceneProgress = sceneProgress;
        tutorial.giftsBtn = giftsButton;
        tutorial.tournamentWidgets = tournamentWidgets;
        tutorial.bonusProgress = bonusProgress;
        tutorial.bonusButton = bonusButton;
        tutorial.tournamentButton = tournamentButton;
        tutorial.upgradesButton = upgradesButton;
        tutorial.settingButton = settingsButton;
        tutorial.swipable = spawner;
        scenes._tutorialManager = tutorial;

        root.AddBehaviour<GuideVoiceLoader>();

        var places = new MainScreenPlaces
        {
            Root = root, Art = art, Balance = balance, MoneyIcon = moneyIcon, OnlineIncome = onlineIncome,
            ActionIncome = actionIncome, SettingsButton = settingsButton, TournamentWidgets = tournamentWidgets,
            WidgetScore = widgetScore, WidgetPlace = widgetPlace, TournamentButton = tournamentButton,
            SceneView = sceneView, SceneProgress = sceneProgress, BonusProgress = bonusProgress,
            BonusButton = bonusButton, SwipeArea = swipeArea, BottomBar = bottomBar, GiftsButton = giftsButton,
            UpgradesButton = upgradesButton, Spawner = spawner, Scenes = scenes, Progress = progress, Tutorial = tutorial,
        };
        foreach (var extension in world.Services.GetServices<IMainScreenExtension>())
            extension.Build(places);
        return places;
    }

    static void OpensPopup(Button button, string popupName)
    {
        var opener = button.Node.AddBehaviour<PopupManager>();
        opener.PopupName = popupName;
        button.OnClick.AddListener(opener.ShowPopup);
    }

    static GameScenesController BuildSceneView(Node sceneView, GameArt art)
    {
        var views = Stretch(sceneView, "Views");
        var controller = sceneView.AddBehaviour<GameScenesController>();
        controller._container = views;
        controller._spinner = Spinner(sceneView, "Spinner", 540, 410, 120, art.Spinner);
        controller._spinner.SetActive(false);

        // The view template: background, the guide centred, the bubble above the guide.
        var template = new Node(sceneView.World, "GameScene");
        template.Rect.Stretch();
        var view = template.AddBehaviour<GameSceneController>();
        view._canvasGroup = template.AddBehaviour<AlphaGroup>();
        view._canvasGroup.Alpha = 0f;
        var bgNode = Stretch(template, "Background");
        view._bg = bgNode.AddBehaviour<RawImage>();
        view._bg.RaycastTarget = false;
        var hologram = new Material("hologram");
        hologram.SetFloat(GameSceneController.HologramProperty, 0f);
        view._bg.Material = hologram;
        var guide = Centred(template, "Guide", 540, 490, 320, 380);
        view._avatar = guide.AddBehaviour<RawImage>();
        view._avatar.PreserveRatio = true;
        view._avatar.RaycastTarget = false;

        var bubble = Centred(template, "Bubble", 540, 180, 900, 200);
        var bubbleFace = bubble.AddBehaviour<Image>();
        bubbleFace.Color = Color.White.WithAlpha(0.96f);
        bubbleFace.CornerRadius = 40;
        bubbleFace.OutlineWidth = 4;
        bubbleFace.OutlineColor = Gold;
        bubbleFace.RaycastTarget = false;
        var tail = Centred(bubble, "Tail", 450, 200, 40, 40);
        var tailFace = tail.AddBehaviour<Image>();
        tailFace.Color = Color.White.WithAlpha(0.96f);
        tailFace.RaycastTarget = false;
        tail.Rect.LocalRotation = 45;
        var textNode = Box(bubble, "Text", 36, 14, 828, 172);
        var text = Text(textNode, "", 40, Color.FromHex("#0b2a20"), TextAnchor.MiddleCenter, bold: true);
        text.WordWrap = true;
        text.RichText = true;
        var dialog = bubble.AddBehaviour<Dialog>();
        dialog._dialogText = text;
        view.Dialog = dialog;

        controller._gameSceneTemplate = view;
        return controller;
    }

    static SceneProgressController BuildSceneProgress(Node bar, GameArt art)
    {
        Panel(Box(bar, "Panel", 16, 10, 1048, 130), outline: true);
        var iconNode = Centred(bar, "Icon", 96, 75, 110, 110);
        var icon = iconNode.AddBehaviour<RawImage>();
        icon.PreserveRatio = true;
        icon.RaycastTarget = false;
        var spinner = Spinner(iconNode, "Spinner", 55, 55, 64, art.Spinner);

        var giftName = Text(Box(bar, "GiftName", 170, 24, 560, 50), "", 36, Color.White, TextAnchor.MiddleLeft, bold: true);
        var slider = Bar(Box(bar, "Slider", 170, 86, 560, 30));
        var timer = Text(Box(bar, "Timer", 744, 24, 300, 100), "", 40, Gold, TextAnchor.MiddleCenter, bold: true);

        var buttonNode = Box(bar, "GiveGiftButton", 744, 30, 296, 90);
        buttonNode.Rect.Pivot = new Vector2(0.5f, 0.5f);
        buttonNode.Rect.AnchoredPosition = new Vector2(744 + 148, 30 + 45);
        var (button, caption) = GoldButton(buttonNode, SceneProgressView.GiveCaption, SceneProgressView.GiveCaptionSize);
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
        return controller;
    }

    static SwipeableSpawner BuildSwipeArea(Node swipeArea, GameArt art, out Swipeable noteTemplate)
    {
        var notes = Stretch(swipeArea, "Notes");
        var spawner = swipeArea.AddBehaviour<SwipeableSpawner>();
        spawner._spawnContainer = notes;

        var note = new Node(swipeArea.World, "Banknote");
        var rest = NoteCentre - new Vector2(540, (SwipeAreaTop + BottomBarTop) / 2);
        note.Rect.Place(new Vector2(0.5f, 0.5f), rest, NoteSize, new Vector2(0.5f, 0.5f));
        var swipeable = note.AddBehaviour<Swipeable>();
        var money = new Node("Money", note);
        money.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, NoteSize, new Vector2(0.5f, 0.5f));
        var picture = new Node("Picture", money);
        picture.Rect.Stretch();
        var image = picture.AddBehaviour<Image>();
        image.Texture = art.Banknote;
        image.Color = Color.White.WithAlpha(0f);
        var select = picture.AddBehaviour<Selectable>();
        swipeable.money = money;
        swipeable.image = image;
        swipeable.select = select;

        spawner._swipeable = swipeable;
        noteTemplate = swipeable;
        return spawner;
    }

    static CoinsAnimation CoinTemplate(World world, GameArt art)
    {
        var coin = new Node(world, "Coin");
        coin.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88), new Vector2(0.5f, 0.5f));
        var image = coin.AddBehaviour<Image>();
        image.Texture = art.Coin;
        image.Color = Color.White.WithAlpha(0f);
        image.RaycastTarget = false;
        var animation = coin.AddBehaviour<CoinsAnimation>();
        animation._image = image;
        animation.curvePath = true;
        return animation;
    }

    /// <summary>Frees the screen's painted textures with the screen.</summary>
    sealed class ArtOwner : Behaviour
    {
        [NotCopied] public GameArt? Art;

        protected override void OnDestroy() => Art?.Dispose();
    }
}
