using Banknotes.Engine.Scenes;

namespace Banknotes.Screens.Features;

/// <summary>Registers the popups of the bonus game, the upgrades and the tournaments by name.</summary>
public static class FeaturePopups
{
    public static void Register(PopupSystem popups)
    {
        BonusPopupScreen.Register(popups);
        UpgradesPopupScreen.Register(popups);
        TournamentPopupScreen.Register(popups);
        TournamentResultPopupScreen.Register(popups);
        RestoreRecordAlertScreen.Register(popups);
    }
}
