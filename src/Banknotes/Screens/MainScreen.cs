using Banknotes.Components;
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;
using Banknotes.Screens.Features;
using Banknotes.Shell;
using Microsoft.Extensions.DependencyInjection;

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
    internal const float SceneViewTop = 340, SceneViewHeight = 695;
    internal const float SceneProgressTop = SceneViewTop + SceneViewHeight, SceneProgressHeight = 150;
    internal const float BonusRowTop = SceneProgressTop + SceneProgressHeight, BonusRowHeight = 110;
    internal const float SwipeAreaTop = BonusRowTop + BonusRowHeight, BottomBarTop = 1790;
    /// <summary>Where the waiting note rests: its centre, 5 units clear of the bottom bar.</summary>
    public static readonly Vector2 NoteCentre = new(540, BottomBarTop - 5 - 180);

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, scene => Build(scene.Root));

    public static MainScreenPlaces Build(Node root)
    {
        var world = root.World;
        var art = root.AddBehaviour<TextureOwner>().Keep(new GameArt(world.Textures));
        UiKit.Background(UiKit.Fill(root, "Background")).RaycastTarget = false;

        // Scene view first, so the bars are drawn over its edges.
        var sceneView = SceneViewPrefab.Build(root, art);
        var topBar = TopBarPrefab.Build(root, art);
        var tournamentRow = TournamentRowPrefab.Build(root, art);
        var sceneProgress = SceneProgressPrefab.Build(root, art);
        var bonusRow = BonusRowPrefab.Build(root, art);
        var swipeArea = SwipeAreaPrefab.Build(root, art);
        var bottomBar = BottomBarPrefab.Build(root, art);
        var coins = CoinsLayerPrefab.Build(root);

        var spawner = swipeArea.Spawner;
        spawner._moneyIco = topBar.MoneyImage;
        spawner._widgetScoreController = tournamentRow.WidgetScore;
        spawner._gameScenesController = sceneView.Controller;
        spawner._actionIncomeIconContainer = coins.ActionIncomeIcons;
        spawner._onlineIncomeIconContainer = coins.OnlineIncomeIcons;
        spawner._onlineIncome = topBar.OnlineIncome;
        spawner._coinsAnimation = CoinPrefab.Build(world, art);

        var tutorial = Tutorial(root, topBar, tournamentRow, sceneProgress, bonusRow, swipeArea, bottomBar);
        sceneView.Controller._tutorialManager = tutorial;

        root.AddBehaviour<GuideVoiceLoader>();

        var places = new MainScreenPlaces
        {
            Root = root, Art = art, Balance = topBar.Balance, MoneyIcon = topBar.MoneyIcon, OnlineIncome = topBar.OnlineIncome,
            ActionIncome = topBar.ActionIncome, SettingsButton = topBar.SettingsButton,
            TournamentWidgets = tournamentRow.Widgets, WidgetScore = tournamentRow.WidgetScore, WidgetPlace = tournamentRow.WidgetPlace,
            TournamentButton = tournamentRow.Button, SceneView = sceneView.Node, SceneProgress = sceneProgress.Node,
            BonusProgress = bonusRow.Progress, BonusButton = bonusRow.Button, SwipeArea = swipeArea.Node, BottomBar = bottomBar.Node,
            GiftsButton = bottomBar.GiftsButton, UpgradesButton = bottomBar.UpgradesButton, Spawner = spawner,
            Scenes = sceneView.Controller, Progress = sceneProgress.Controller, Tutorial = tutorial,
        };
        foreach (var extension in world.Services.GetServices<IMainScreenExtension>())
            extension.Build(places);
        return places;
    }

    /// <summary>The tutorial with the places it dims, hides and blinks, each behind its <see cref="Disabler"/>.</summary>
    static TutorialManager Tutorial(Node root, TopBarPrefab topBar, TournamentRowPrefab tournamentRow, SceneProgressPrefab sceneProgress,
        BonusRowPrefab bonusRow, SwipeAreaPrefab swipeArea, BottomBarPrefab bottomBar)
    {
        foreach (var place in new[] { sceneProgress.Node, bottomBar.GiftsButton, tournamentRow.Widgets, bonusRow.Progress,
                     bonusRow.Button, tournamentRow.Button, bottomBar.UpgradesButton, swipeArea.Node, topBar.SettingsButton })
            place.GetOrAddBehaviour<Disabler>();

        var tutorial = root.AddBehaviour<TutorialManager>();
        tutorial.sceneProgress = sceneProgress.Node;
        tutorial.giftsBtn = bottomBar.GiftsButton;
        tutorial.tournamentWidgets = tournamentRow.Widgets;
        tutorial.bonusProgress = bonusRow.Progress;
        tutorial.bonusButton = bonusRow.Button;
        tutorial.tournamentButton = tournamentRow.Button;
        tutorial.upgradesButton = bottomBar.UpgradesButton;
        tutorial.settingButton = topBar.SettingsButton;
        tutorial.swipable = swipeArea.Spawner;
        return tutorial;
    }
}
