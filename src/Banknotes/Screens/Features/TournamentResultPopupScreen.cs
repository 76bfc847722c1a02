using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Features;
using Banknotes.Screens.Art;

namespace Banknotes.Screens.Features;

/// <summary>
/// The two result popups of a finished tournament: "TournamentResultFirstPlace" with the cup, and
/// "TournamentResultCommon" with the medal. Both show the player's score.
/// </summary>
public static class TournamentResultPopupScreen
{
    public const string FirstPlaceName = "TournamentResultFirstPlace";
    public const string CommonName = "TournamentResultCommon";

    private static readonly Lazy<byte[]> RaysPicture = new(() => FeatureArt.Rays(640));
    private static readonly Lazy<byte[]> CupPicture = new(() => FeatureArt.FirstPlaceCup(360));
    private static readonly Lazy<byte[]> MedalPicture = new(() => FeatureArt.Medal(360));

    public static void Register(PopupSystem popups)
    {
        popups.Register(FirstPlaceName, parent => Build(parent, true));
        popups.Register(CommonName, parent => Build(parent, false));
    }

    public static Node Build(Node parent, bool firstPlace)
    {
        var container = FeatureUi.Node("Container", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1180));
        FeatureUi.PanelOn(container);
        FeatureUi.CloseButton(container);
        FeatureUi.Label(container, "Title", firstPlace ? "Поздравляем!" : "Турнир завершён", 60, new Vector2(0.5f, 0f),
            new Vector2(0, 100), new Vector2(800, 90), bold: true, color: FeatureUi.Gold);
        FeatureUi.Label(container, "Subtitle", firstPlace ? "Вы заняли первое место!" : "Спасибо за участие!", 40,
            new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(800, 60), color: FeatureUi.Secondary);
        var rays = FeatureUi.Picture(container, "Rays", RaysPicture.Value, new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(620, 620));
        rays.Node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        rays.Node.AddBehaviour<RotateObject>().rotateSpeed = 12f;
        FeatureUi.Picture(container, "Badge", firstPlace ? CupPicture.Value : MedalPicture.Value, new Vector2(0.5f, 0f),
            new Vector2(0, 470), new Vector2(360, 360)).Node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        FeatureUi.Label(container, "ScoreCaption", "Ваш рекорд дня", 36, new Vector2(0.5f, 0f), new Vector2(0, 730),
            new Vector2(800, 56), color: FeatureUi.Secondary);
        var score = FeatureUi.Label(container, "Score", "", 96, new Vector2(0.5f, 0f), new Vector2(0, 820),
            new Vector2(800, 120), bold: true, color: FeatureUi.Gold);
        container.AddBehaviour<TournamentResultController>()._tournamentScore = score;
        var ok = FeatureUi.Button(container, "Ok", "Отлично", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(460, 120));
        ok.Node.AddBehaviour<HidePopupOnClick>();
        return container;
    }
}
