using Banknotes.Engine.Scenes;

namespace Banknotes.Features;

/// <summary>The "Tournament" popup, opened by a tap on either score widget.</summary>
public static class TournamentPopupOpener
{
    public const string PopupName = "Tournament";

    public static void Open(PopupSystem popups) => popups.Get(PopupName)?.Show();
}
