/*
 * Builds the popup shown when a tournament is over, in two variants from one Build. Register gives
 * each name a lambda that fixes firstPlace, and that flag picks the title, the subtitle and the
 * badge; layout, score and button are common. The score label starts empty and is handed to
 * TournamentResultController as the place for the score.
 */
using Banknotes.Components;
using System.Numerics;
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
    public const string FirstPlaceName = TournamentResultKey.FirstPlacePopupName;
    public const string CommonName = TournamentResultKey.CommonPopupName;

    /// <summary>
    /// Each picture is painted at its first use and then kept. Build reads either the cup or the
    /// medal, so showing one result does not paint the other's badge.
    /// </summary>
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
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new Vector2(900, 1180));
        UiKit.RaisedPanel(container);
        UiKit.CloseButton(container);
        UiKit.Label(container, "Title", firstPlace ? "Поздравляем!" : "Турнир завершён", 60, Anchor.Top,
            new Vector2(0, 100), new Vector2(800, 90), bold: true, color: Palette.Gold);
        UiKit.Label(container, "Subtitle", firstPlace ? "Вы заняли первое место!" : "Спасибо за участие!", 40,
            Anchor.Top, new Vector2(0, 180), new Vector2(800, 60), color: Palette.Secondary);
        // Rays and badge share a centre 470 units below the container's top, and the rays are
        // added first so that the badge lies over them. At 620 against 360 they reach 130 units
        // past it on each side.
        var rays = UiKit.Picture(container, "Rays", RaysPicture.Value, Anchor.Top, new Vector2(0, 470), new Vector2(620, 620), Anchor.Centre);
        rays.Node.AddBehaviour<RotateObject>().rotateSpeed = 12f;
        UiKit.Picture(container, "Badge", firstPlace ? CupPicture.Value : MedalPicture.Value, Anchor.Top,
            new Vector2(0, 470), new Vector2(360, 360), Anchor.Centre);
        UiKit.Label(container, "ScoreCaption", "Ваш рекорд дня", 36, Anchor.Top, new Vector2(0, 730),
            new Vector2(800, 56), color: Palette.Secondary);
        var score = UiKit.Label(container, "Score", "", 96, Anchor.Top, new Vector2(0, 820),
            new Vector2(800, 120), bold: true, color: Palette.Gold);
        container.AddBehaviour<TournamentResultController>()._tournamentScore = score;
        var ok = UiKit.GoldButton(container, "Ok", "Отлично", Anchor.Bottom, new Vector2(0, -120), new Vector2(460, 120));
        ok.Node.AddBehaviour<HidePopupOnClick>();
        return container;
    }
}
