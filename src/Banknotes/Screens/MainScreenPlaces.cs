using Banknotes.Engine.Nodes;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;

namespace Banknotes.Screens;

/// <summary>
/// The named places of the main screen, handed to every <see cref="IMainScreenExtension"/> once the
/// screen's own tree is built. Each place is an empty, correctly sized node for a feature's widget, or
/// a finished button whose click a feature may take over.
/// </summary>
public sealed class MainScreenPlaces
{
    public required Node Root { get; init; }
    public required GameArt Art { get; init; }

    /// <summary>The balance label, named "CoinsAnimationTarget": coins fly to it.</summary>
    public required Node Balance { get; init; }
    public required Node MoneyIcon { get; init; }
    public required Node OnlineIncome { get; init; }
    public required Node ActionIncome { get; init; }
    public required Node SettingsButton { get; init; }

    /// <summary>Holds the two tournament widgets; dimmed, hidden and blinked as one by the tutorial.</summary>
    public required Node TournamentWidgets { get; init; }
    /// <summary>Place of the score widget ("Рекорд дня: ..."), left in the tournament row.</summary>
    public required Node WidgetScore { get; init; }
    /// <summary>Place of the place widget ("N из M"), centre of the tournament row.</summary>
    public required Node WidgetPlace { get; init; }
    public required Node TournamentButton { get; init; }

    public required Node SceneView { get; init; }
    public required Node SceneProgress { get; init; }

    /// <summary>Place of the bonus progress widget ("Бонус игра N/M"), left in the bonus row.</summary>
    public required Node BonusProgress { get; init; }
    public required Node BonusButton { get; init; }

    public required Node SwipeArea { get; init; }
    public required Node BottomBar { get; init; }
    public required Node GiftsButton { get; init; }
    public required Node UpgradesButton { get; init; }

    public required SwipeableSpawner Spawner { get; init; }
    public required GameScenesController Scenes { get; init; }
    public required SceneProgressController Progress { get; init; }
    public required TutorialManager Tutorial { get; init; }
}

/// <summary>
/// A feature's part of the main screen. Register implementations in the container
/// (<c>services.AddSingleton&lt;IMainScreenExtension, MyWidgets&gt;()</c>); <see cref="Build"/> runs each
/// time the main screen is built, after its own tree, in registration order.
/// </summary>
public interface IMainScreenExtension
{
    void Build(MainScreenPlaces places);
}
